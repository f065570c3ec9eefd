using MeadowHop.Game.Hero;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Levels;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Performance;

/// <summary>A level played for a while must not make garbage: everything the frames need is made while it loads.</summary>
[Collection("Game state")]
public sealed class SteadyPlayTests
{
    [Fact]
    public void Running_and_hopping_through_a_level_allocates_nothing_outside_the_physics_library()
    {
        var kit = new LevelKit(SceneNames.TestMechanic);
        var host = kit.Host;
        host.Engine.Settings.SetInt(SettingKeys.Lives, 1_000_000);
        var physics = kit.Scene.Physics;
        void Drive(int i)
        {
            // Right for three seconds, left for three, a hop every 0.75 s: past the enemies, over the win point's flashing.
            if (i % 360 < 180) { host.Input.Release(Key.Left); host.Input.Hold(Key.Right); }
            else { host.Input.Release(Key.Right); host.Input.Hold(Key.Left); }
            if (i % 45 == 0) host.Input.Tap(Key.Space);
        }
        for (int i = 0; i < 600; i++) { Drive(i); host.Frame(); }

        long library = physics.WorldStepAllocatedBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++) { Drive(i); host.Frame(); }
        long ours = GC.GetAllocatedBytesForCurrentThread() - before - (physics.WorldStepAllocatedBytes - library);

        Assert.NotEqual(Hero.Hero.HeroState.TakeDamage, kit.Hero.state);
        Assert.Equal(0, ours);
    }
}
