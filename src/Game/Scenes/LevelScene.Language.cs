using MeadowHop.Game.Localisation;

namespace MeadowHop.Game.Scenes;

internal static partial class LevelScene
{
    // The behaviour sits on its own object and finds the level's texts by name at creation, when every part
    // of the frame and the map has been built.
    private static void AddLanguage(LevelFrame frame)
    {
        LangCont_Common.AttachTo(frame.Scene);
        var holder = frame.Scene.Create("Language");
        if (LangCont_Level.For(frame.Level.LanguageGroup) is { } language) holder.Add(language);
    }
}
