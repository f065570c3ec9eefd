namespace MeadowHop.Game.Localisation;

/// <summary>Fills level 1-2's words (pause, game over, level complete, story) from Languages/Level1-2/&lt;code&gt;.json.</summary>
// Runs its creation hook after the scene's other behaviours, so texts they build at creation are there to find.
[HookOrder(50)]
internal sealed partial class LangCont_Level1_2() : LevelLanguageGroup<LangCont_Level1_2.Lang_Level1_2>("Languages/Level1-2/")
{
    protected override void TextInitialization(Lang_Level1_2 lng)
    {
        LanguageFiles.Set(nameOfLevel, lng.textNameOfLevel);
        SetFrameWords();
    }
}
