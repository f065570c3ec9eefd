using MeadowHop.Game.Frame;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Menus;

/// <summary>
/// Every yes/no question of the game, answered with the arrows: Yes and No sit in one row, so Left and Right move
/// between them and Up and Down leave the focus where it is (Down then Enter must not quit the game).
/// </summary>
[Collection("Game state")]
public class QuestionKeysTests
{
    public QuestionKeysTests() => MeadowHopGame.ResetProcessState();

    // where the question lives, the buttons clicked to open it, its Yes and No, the answer the keys start on
    public static TheoryData<string, string[], string, string, string> Questions() => new()
    {
        { "main menu", ["ButtonExit"], "ButtonExitYes", "ButtonExitNo", "ButtonExitNo" },
        { "main menu", ["ButtonOptions", "ButtonResetProgress"], "ButtonResetYes", "ButtonResetNo", "ButtonResetNo" },
        { "pause", ["ButtonPause", "ButtonPauseMainMenu"], "ButtonPauseMainMenuYes", "ButtonPauseMainMenuNo", "ButtonPauseMainMenuNo" },
        { "pause", ["ButtonPause", "ButtonPauseExitGame"], "ButtonPauseExitGameYes", "ButtonPauseExitGameNo", "ButtonPauseExitGameNo" },
        { "level complete", ["ButtonWinMainMenu"], "ButtonWinMainMenuYes", "ButtonWinMainMenuNo", "ButtonWinMainMenuYes" },
        { "level complete", ["ButtonRestartLevel"], "ButtonWinRestartLevelYes", "ButtonWinRestartLevelNo", "ButtonWinRestartLevelNo" },
        { "level complete", ["ButtonWinExitGame"], "ButtonWinExitGameYes", "ButtonWinExitGameNo", "ButtonWinExitGameYes" },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void Up_and_down_stay_on_the_answer_and_left_and_right_move_between_yes_and_no(string where, string[] clicks, string yes, string no, string startsOn)
    {
        using var run = where == "main menu" ? new MenuRun() : null;
        var level = run == null ? new FlowLevel { WinPoint = where == "level complete" ? new(0f, 0f) : null }.Start() : null;
        var host = run?.Host ?? level!.Host;
        if (level != null)
        {
            host.Frames(2);
            if (where == "level complete") { level.CompleteLevel(); host.Frame(); }
        }
        foreach (var c in clicks)
        {
            if (run != null) run.Click(c);
            else level!.Click(c);
            host.Frame();
        }
        string? Focused() => host.Engine.Ui.Focus.Focused?.Object.Name;
        void Tap(Key key) { host.Input.Tap(key); host.Frame(); }

        Assert.Equal(startsOn, Focused());
        foreach (var key in new[] { Key.Down, Key.Up, Key.Down, Key.Down })
        {
            Tap(key);
            Assert.Equal(startsOn, Focused());
        }
        Tap(Key.Left);
        Assert.Equal(yes, Focused());
        Tap(Key.Down);
        Assert.Equal(yes, Focused());
        Tap(Key.Right);
        Assert.Equal(no, Focused());
        Tap(Key.Up);
        Assert.Equal(no, Focused());
        Assert.False(host.Engine.QuitRequested);
    }
}
