/*
 * Checks that an audio source holds its volume within 0 to 1, and that NaN and both infinities
 * become 0, so positive infinity gives silence where 2 gives full volume.
 */
namespace MeadowHop.Platform.Tests;

public class AudioSourceTests
{
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void A_volume_is_kept_between_silence_and_full(float asked, float kept) =>
        Assert.Equal(kept, new AudioSource { Volume = asked }.Volume);
}
