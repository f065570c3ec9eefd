/*
 * Supplies the language step that DemoScene.Build runs last, once its texts exist.
 */
using MeadowHop.Game.Localisation;

namespace MeadowHop.Game.Scenes;

internal static partial class DemoScene
{
    static partial void AddLanguage(SceneObject canvas) => LangCont_LevelDemoMessage.AttachTo(canvas.Scene);
}
