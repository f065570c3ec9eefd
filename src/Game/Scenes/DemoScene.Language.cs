/*
 * Fills the demo end's language hook by attaching LangCont_LevelDemoMessage to the canvas's scene.
 */
using MeadowHop.Game.Localisation;

namespace MeadowHop.Game.Scenes;

public static partial class DemoScene
{
    static partial void AddLanguage(SceneObject canvas) => LangCont_LevelDemoMessage.AttachTo(canvas.Scene);
}
