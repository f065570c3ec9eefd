using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;

namespace MeadowHop.Game.Scenes;

public static partial class LevelScene
{
    // The behaviour sits on its own object and finds the level's texts by name at creation, when every part
    // of the frame and the map has been built.
    static partial void AddLanguageFrame(LevelFrame frame)
    {
        LangCont_Common.AttachTo(frame.Scene);
        var holder = frame.Scene.Create("Language");
        switch (frame.LevelName)
        {
            case "Level1-2":
                holder.Add(new LangCont_Level1_2());
                break;
            case "Level1-1":
            case SceneNames.TestMechanic:
                holder.Add(new LangCont_Level1_1());
                break;
        }
    }
}
