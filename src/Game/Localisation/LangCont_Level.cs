namespace MeadowHop.Game.Localisation;

/// <summary>
/// Fills the words of a level that has no record of its own from Languages/&lt;group&gt;/&lt;code&gt;.json, by member
/// name: its name, the frame's words and, if it has a story, one caption per page.
/// </summary>
// Runs its creation hook after the scene's other behaviours, so texts they build at creation are there to find.
[HookOrder(50)]
internal sealed class LangCont_Level(string group) : LevelLanguageGroup<Words>("Languages/" + group + "/")
{
    // The captions after the first page's, in page order.
    private readonly List<UiText?> laterCaptions = new();

    /// <summary>The language behaviour of a level's word group: the two levels with records have their own, the rest this one.</summary>
    public static Behaviour? For(string? group) => group switch
    {
        null => null,
        "Level1-1" => new LangCont_Level1_1(),
        "Level1-2" => new LangCont_Level1_2(),
        _ => new LangCont_Level(group),
    };

    public override void OnCreate()
    {
        // The story's captions are named by page, as the first page's field is.
        for (int page = 2; Scene.FindAny("storyPanelPicture" + page) is { } caption; page++)
            laterCaptions.Add(caption.GetOnSelfOrDescendant<UiText>());
        base.OnCreate();
    }

    protected override void TextInitialization(Words lng)
    {
        LanguageFiles.Set(nameOfLevel, lng["textNameOfLevel"]);
        SetFrameWords();
        for (int i = 0; i < laterCaptions.Count; i++) LanguageFiles.Set(laterCaptions[i], lng["textStoryPanelPicture" + (i + 2)]);
    }
}
