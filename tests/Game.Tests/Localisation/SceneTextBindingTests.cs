using System.Reflection;
using MeadowHop.Game.Localisation;
using MeadowHop.Game.State;
using MeadowHop.Game.Tests.Menus;
using MeadowHop.Platform;

namespace MeadowHop.Game.Tests.Localisation;

/// <summary>The shipped scenes give their language behaviour every text it fills, and each one receives words.</summary>
[Collection("Game state")]
public class SceneTextBindingTests
{
    // Scene, and the text references its language behaviour may lack because the scene has no such place.
    public static TheoryData<string, string> Scenes()
    {
        var data = new TheoryData<string, string>
        {
            { SceneNames.MainMenu, "" },
            // The test level has no name banner, no story and only the checkpoint board.
            { SceneNames.TestMechanic, "nameOfLevel storyPanelButtonNext storyPanelButtonSkip storyPanelPicture1 storyPanelPicture2 " +
                "storyPanelPicture3 storyPanelPicture4 storyPanelPicture5 tutorialEndLevel tutorialLifeItem" },
            { SceneNames.LevelDemo, "" },
        };
        // A level of the run lacks its name's text only without a banner, and the story's only without a story.
        foreach (var level in LevelTable.Run)
            data.Add(level.SceneName, (level.Banner == null ? "nameOfLevel " : "") + (level.Story == null ? "storyPanelButtonNext storyPanelButtonSkip storyPanelPicture1" : ""));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_reference_of_a_real_scene_is_bound_and_filled(string scene, string absent)
    {
        using var run = new MenuRun(stored: s => s.SetString(SettingKeys.Language, "ru_RU"));
        if (scene != SceneNames.MainMenu)
        {
            run.Host.Engine.LoadScene(scene);
            run.Host.Frame();
        }
        run.Host.Frame();
        Assert.Equal(scene, run.Scene.Name);
        var behaviours = new List<Behaviour>();
        run.Scene.FindAll(behaviours);
        // The scene group's own behaviour; the common words' behaviour fills tagged texts instead of references.
        var lang = behaviours.Single(b => b.GetType().Name.StartsWith("LangCont_", StringComparison.Ordinal) && b is not LangCont_Common);
        var fields = lang.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(UiText) || f.FieldType == typeof(WorldText)).ToList();
        Assert.NotEmpty(fields);
        var missing = fields.Where(f => f.GetValue(lang) == null).Select(f => f.Name).Order().ToList();
        Assert.Equal(absent.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), missing);
        foreach (var f in fields)
        {
            var text = f.GetValue(lang) switch { UiText u => u.Text, WorldText w => w.Text, _ => null };
            if (text != null) Assert.False(string.IsNullOrWhiteSpace(text), $"{scene}: {f.Name} is empty");
        }
    }
}
