namespace MeadowHop.EndToEnd;

/// <summary>A binding changed in the real Controls panel with real key presses, kept over a restart, and used in play.</summary>
[Collection("Window")]
public class RebindTests(XDisplay x)
{
    // The main menu at 1280x720: the Options button.
    private const int ColumnX = 250, OptionsY = 378;

    // The air above where the hero stands at the start of the test level at 1280x720: nothing moves there but the hero.
    private const int AirX0 = 150, AirX1 = 290, AirY0 = 330, AirY1 = 470;

    // Pixels of the air above the hero that differ clearly between two pictures.
    private static int Changed(Picture a, Picture b)
    {
        int n = 0;
        for (int y = AirY0; y < AirY1; y++)
            for (int xx = AirX0; xx < AirX1; xx++)
            {
                var (r0, g0, b0) = a[xx, y];
                var (r1, g1, b1) = b[xx, y];
                if (Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1) > 60) n++;
            }
        return n;
    }

    [WindowFact]
    public void Jump_rebound_to_K_in_the_controls_panel_jumps_with_K_after_a_restart_and_no_longer_with_W()
    {
        using var settings = new SettingsFolder();
        using (var g = new RunningGame(x, settings, "--size", "1280x720"))
        {
            g.ShotWhen(p => p.Width == 1280);
            g.WaitFrames(18);
            // Options by the mouse, then only keys: Down past the volumes, story, language and reset to Controls,
            // into the panel, down the first column to jump.
            g.Click(ColumnX, OptionsY);
            g.WaitFrames(12);
            for (int i = 0; i < 5; i++)
            {
                g.Tap("Down");
                g.WaitFrames(5);
            }
            g.Tap("Return");
            g.WaitFrames(12);
            g.Tap("Down");
            g.WaitFrames(5);
            g.Tap("Down");
            g.WaitFrames(5);
            g.Tap("Return");
            g.WaitFrames(9);
            g.Save(Path.Combine(MenuFlowTests.ShotFolder, "rebind-1-waiting.png"));
            g.Tap("k");
            Assert.True(g.StoredWhen(_ => MenuFlowTests.Stored(g, "bindingJump") == "K,Space,Up;South"),
                "the new jump key was not stored: " + MenuFlowTests.Stored(g, "bindingJump") + g.Errors);
            g.WaitFrames(9);
            g.Save(Path.Combine(MenuFlowTests.ShotFolder, "rebind-2-bound.png"));
            Assert.DoesNotContain("error:", g.Errors);
        }

        using (var g = new RunningGame(x, settings, "--scene", "TestMechanic", "--size", "1280x720"))
        {
            g.ShotWhen(p => p.Width == 1280);
            // Long enough for the hero to land and stand.
            g.WaitFrames(150);
            var still = g.Save(Path.Combine(MenuFlowTests.ShotFolder, "rebind-3-still.png"));
            g.Hold("w", 6);
            g.WaitFrames(15);
            var afterOld = g.Save(Path.Combine(MenuFlowTests.ShotFolder, "rebind-3-old-key.png"));
            g.WaitFrames(90);
            var before = g.Shot();
            g.Hold("k", 6);
            g.WaitFrames(15);
            var afterNew = g.Save(Path.Combine(MenuFlowTests.ShotFolder, "rebind-4-new-key.png"));

            int oldKey = Changed(still, afterOld), newKey = Changed(before, afterNew);
            // A jump carries the hero up into that air; standing still leaves it as it was.
            Assert.True(oldKey < 50, $"W should no longer jump: {oldKey} pixels of the air above the hero changed");
            Assert.True(newKey > 400, $"K should jump: only {newKey} pixels of the air above the hero changed");
            Assert.DoesNotContain("error:", g.Errors);
        }
    }
}
