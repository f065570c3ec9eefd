using System.Globalization;
using MeadowHop.Platform;

namespace MeadowHop;

/// <summary>
/// For the power-cut test: every frame the volumes, a counter and a text of changing length are set together, so
/// each settings file on disk names one step and every value in it must belong to that step. The step goes on
/// from whatever file the last run left behind.
/// </summary>
public sealed class SettingsChurn
{
    public const string CounterKey = "settingsChurn", TextKey = "settingsChurnText";
    private readonly SettingsStore settings;
    private int step;
    private int reportedWrites;

    public SettingsChurn(SettingsStore settings)
    {
        this.settings = settings;
        step = settings.GetInt(CounterKey);
        Console.Out.WriteLine(FormattableString.Invariant($"loaded {step}"));
    }

    /// <summary>The values of one step; the test checks a file against them.</summary>
    public static (float Music, float Sound, string Text) ValuesOf(int step) =>
        ((step % 101) / 100f, 1f - (step % 101) / 100f, new string((char)('a' + step % 26), step % 700));

    public void BeforeFrame(Engine engine)
    {
        // The write of the last frame has finished by now.
        if (settings.WriteCount != reportedWrites)
        {
            reportedWrites = settings.WriteCount;
            Console.Out.WriteLine("written " + step.ToString(CultureInfo.InvariantCulture));
        }
        step++;
        var (music, sound, text) = ValuesOf(step);
        settings.SetInt(CounterKey, step);
        settings.SetFloat("musicVolume", music);
        settings.SetFloat("soundVolume", sound);
        settings.SetString(TextKey, text);
    }
}
