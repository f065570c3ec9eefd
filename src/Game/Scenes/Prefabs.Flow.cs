/*
 * Adds the WinPoint class to the builders table and turns such a map object into a trigger with a
 * sprite and a WinLevel behaviour. The builder gathers the flash pictures, places the object at
 * the map object's foot, fills the behaviour from the frame's win panel and then binds the two
 * together.
 */
using MeadowHop.Game.Level;
using MeadowHop.Game.Menus;
using MeadowHop.Game.Story;

namespace MeadowHop.Game.Scenes;

internal static partial class Prefabs
{
    static partial void RegisterFlow(Dictionary<string, PrefabBuilder> r)
    {
        r["WinPoint"] = WinPoint;
    }

    /// <summary>The flashing marker at the end of a level; the hero standing still on it completes the level.</summary>
    // Properties: flashDelay (seconds each flash shows, default 0.08).
    private static SceneObject WinPoint(LevelFrame frame, MapObject obj)
    {
        var scene = frame.Scene;
        var flashes = new Sprite?[WinLevel.FlashPictures];
        for (int i = 0; i < flashes.Length; i++) flashes[i] = Pictures.FromSheet(scene, "props", "win_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));

        var o = scene.Create(obj.Name.Length > 0 ? obj.Name : "WinPoint", frame.World, obj.Foot.X, obj.Foot.Y);
        o.Layer = Layers.Trigger;
        o.Add(new SpriteRenderer { Sprite = flashes[0], SortingOrder = 5 });
        // An object without a size gets a box 1.5 wide and 2 high. The offset of half the height
        // stands the box on the foot: at height 2 it is 1, so the box spans 0 to 2.
        var size = obj.Size == Vector2.Zero ? new Vector2(1.5f, 2f) : obj.Size;
        o.Add(new BoxCollider { Size = size, Offset = new Vector2(0f, size.Y / 2f), IsTrigger = true });

        // The panel may be null: its fields then stay null, the colour falls back to white and the
        // binding below is skipped.
        var panel = frame.WinPanel;
        var win = new WinLevel
        {
            flashes = flashes,
            flashDelay = obj.Float("flashDelay", 0.08f),
            winLevelLoaderGO = panel?.Overlay,
            winPanelButtons = panel?.Buttons,
            winLevelLoaderBackground = panel?.Background,
            colorOfWinLevelLoading = panel?.Background.Colour ?? Colour.White,
            winPanelMainMenu = panel?.MainMenuPanel,
            winPanelRestartLevel = panel?.RestartPanel,
            winPanelExitGame = panel?.ExitPanel,
        };
        if (win.flashDelay <= 0f) throw obj.Problem("property \"flashDelay\" must be above 0");
        o.Add(win);
        if (panel != null) LevelScene.BindWinPanel(panel, win);
        return o;
    }
}
