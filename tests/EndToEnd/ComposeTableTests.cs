using MeadowHop.Platform.Raylib;

namespace MeadowHop.EndToEnd;

/// <summary>
/// The window opens with an empty compose table (the game reads keys, not typed text); the player's own setting
/// must be back afterwards, as Xlib and the programs the game starts (a browser for a link) read it.
/// </summary>
public class ComposeTableTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("/home/player/.XCompose", false)]
    [InlineData(null, true)]
    [InlineData("/home/player/.XCompose", true)]
    public void Opening_reads_an_empty_table_and_the_players_setting_is_back_afterwards(string? players, bool openingFails)
    {
        if (!OperatingSystem.IsLinux()) return;
        ComposeTable.Setting = players;
        try
        {
            string? seen = "not opened";
            void Open()
            {
                seen = ComposeTable.Setting;
                if (openingFails) throw new InvalidOperationException("no window");
            }
            if (openingFails) Assert.Throws<InvalidOperationException>(() => ComposeTable.LeftOutWhile(Open));
            else ComposeTable.LeftOutWhile(Open);
            Assert.Equal("/dev/null", seen);
            Assert.Equal(players, ComposeTable.Setting);
        }
        finally { ComposeTable.Setting = null; }
    }
}
