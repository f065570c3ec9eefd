using MeadowHop.Game.Localisation;
using MeadowHop.Game.Replays;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Scenes;

internal static partial class LevelScene
{
    /// <summary>The attempt's recorder, the ghost of the kept best run and their words; after the map, whose hash they keep.</summary>
    private static void AddReplays(LevelFrame frame)
    {
        var scene = frame.Scene;
        var hero = frame.Hero.Get<HeroBehaviour>();
        var clock = frame.WinPanel?.Clock;
        UiText? kept = null;
        if (frame.WinPanel is { } win)
        {
            // Under the panel, over the picture: the panel's own lines are full. On a plate of its own, since the
            // level fades behind it to the dimmed earth as much as to the sky.
            var plate = UiKit.Group(win.Overlay, "TextBestRunKept", UiRect.At(0.5f, 1f, 0, -42, 1040, 56));
            plate.Add(new UiImage { Sprite = UiKit.Skin(scene, "panel"), Border = 8, Colour = UiKit.PanelColour.WithAlpha(1f) });
            kept = plate.Add(new UiText { Size = 28f, Colour = UiKit.TextColour });
            plate.SetActive(false);
        }
        scene.Create("ReplayRecorder").Add(new ReplayRecorder { mapHash = frame.MapHash, clock = clock, hero = hero, keptText = kept });

        var ghost = scene.Create("RaceGhost", frame.World);
        ghost.Add(new SpriteRenderer { SortingOrder = MapBuilder.HeroOrder - 1 });
        var anima = ghost.Add(new AnimationPlayer());
        anima.AddStates(scene.Engine.Assets.Sheet("hero"));
        if (anima.HasState("Idle")) anima.Play("Idle");
        var difference = UiKit.Text(frame.Canvas, "TextGhostDifference", UiRect.At(0.5f, 0f, 0, 120, 300, 48), "", 40f);
        difference.Object.SetActive(false);
        ghost.Add(new RaceGhost { mapHash = frame.MapHash, clock = clock, hero = hero, differenceText = difference });
    }
}
