using MeadowHop.Game.Controls;
using MeadowHop.Game.Localisation;

namespace MeadowHop.Game.Menus;

internal enum OptionControl { Slider, Toggle, Choice }

/// <summary>Which menus show a row.</summary>
[Flags]
internal enum OptionPlace { MainMenu = 1, Pause = 2, Both = MainMenu | Pause }

/// <summary>
/// The words of a row: the English ones it is built with, and where the other languages find theirs: a member of
/// Languages/Common (our words), or, for the game's own rows, the caption name the level's words fill.
/// </summary>
internal sealed record OptionWord(string English, string? Common = null, string? LevelCaption = null)
{
    /// <summary>The word from a language group of its own instead of the common files (null: none there).</summary>
    public Func<Engine, string?>? FromGroup { get; init; }
}

/// <summary>
/// One line of an options panel: a label, the control that sets a stored setting, and an optional hint under it.
/// Its objects are named after it: "Label" + name, and "Slider", "Toggle" or "Dropdown" + name.
/// </summary>
internal sealed record OptionRow
{
    public required string Name { get; init; }
    public required OptionControl Control { get; init; }
    public required OptionWord Label { get; init; }
    public OptionWord? Hint { get; init; }
    /// <summary>The lines the hint's longest words take in any language, the room kept for it under the row.</summary>
    public int HintLines { get; init; } = 2;
    /// <summary>The setting the control shows and stores; null for the game's own rows, which their menu binds.</summary>
    public StoredSetting? Setting { get; init; }
    /// <summary>The captions of a choice, one per allowed value of its setting, in the same order.</summary>
    public IReadOnlyList<string> Choices { get; init; } = [];
    public OptionPlace Place { get; init; } = OptionPlace.Both;
    /// <summary>What a change does beside storing the value (a level being played takes a new speed at once).</summary>
    public Action<Scene>? Then { get; init; }
    /// <summary>The label's object name in the main menu, when it is not "Label" + name.</summary>
    public string? LabelName { get; init; }
    /// <summary>The row's object name, when it is not "Row" + name.</summary>
    public string? RowName { get; init; }

    public string ControlName => Control switch
    {
        OptionControl.Slider => "Slider",
        OptionControl.Toggle => "Toggle",
        _ => "Dropdown",
    } + Name;

    public bool ShownIn(OptionPlace place) => (Place & place) != 0;

    /// <summary>An on/off setting stored as 1 and 0.</summary>
    public static OptionRow Toggle(string name, IntSetting setting, OptionWord label, OptionWord? hint = null) =>
        new() { Name = name, Control = OptionControl.Toggle, Setting = setting, Label = label, Hint = hint };

    /// <summary>A fraction from the setting's least to its greatest value.</summary>
    public static OptionRow Slider(string name, FloatSetting setting, OptionWord label, OptionWord? hint = null) =>
        new() { Name = name, Control = OptionControl.Slider, Setting = setting, Label = label, Hint = hint };

    /// <summary>One of the setting's allowed values, each shown by its caption.</summary>
    public static OptionRow Choice(string name, IntSetting setting, IReadOnlyList<string> captions, OptionWord label, OptionWord? hint = null) =>
        new() { Name = name, Control = OptionControl.Choice, Setting = setting, Choices = captions, Label = label, Hint = hint };
}

/// <summary>
/// The rows of the options panel (the main menu's and the pause menu's) and of the Assists panel, top to bottom.
/// A new option is a row here, its setting in <see cref="StoredSettings"/> and its words in Languages/Common.
/// </summary>
internal static class OptionRows
{
    /// <summary>The options panel. The game's own rows are bound by their menu (the volume handlers, the story switch, the language list).</summary>
    public static readonly OptionRow[] Options =
    [
        new() { Name = "MusicVolume", Control = OptionControl.Slider, LabelName = "LabelMusic",
            Label = new OptionWord("Music", LevelCaption: "optionsMusic") },
        new() { Name = "SoundVolume", Control = OptionControl.Slider, LabelName = "LabelSounds",
            Label = new OptionWord("Sounds", LevelCaption: "optionsSounds") },
        new() { Name = "Story", Control = OptionControl.Toggle, Place = OptionPlace.MainMenu, Label = new OptionWord("Story scenes") },
        new() { Name = "Language", Control = OptionControl.Choice, Place = OptionPlace.MainMenu, Choices = LanguageFiles.NativeNames,
            RowName = "LanguagePanel",
            Label = new OptionWord("Language") },
    ];

    /// <summary>The Assists panel, in both menus.</summary>
    public static readonly OptionRow[] Assists =
    [
        OptionRow.Toggle("ForgivingJumps", StoredSettings.ForgivingJumps,
            new OptionWord("Forgiving jumps", "textForgivingJumps"),
            new OptionWord("A jump pressed just after running off an edge, or just before landing, still counts.", "textForgivingJumpsHint")),
        OptionRow.Choice("GameSpeed", StoredSettings.GameSpeed, [.. Controls.Assists.Speeds.Select(Percent)],
            new OptionWord("Game speed", "textGameSpeed"),
            new OptionWord("Slows the whole level down: enemies, falls and the clock alike.", "textGameSpeedHint"))
            with { Then = scene => scene.FindComponent<LevelSpeed>()?.Apply(), HintLines = 1 },
        OptionRow.Toggle("SteadyCamera", StoredSettings.SteadyCamera,
            new OptionWord("Steady camera") { FromGroup = e => GuideWords.Of(e).textSteadyCamera },
            new OptionWord("The view rises and falls only when you land.") { FromGroup = e => GuideWords.Of(e).textSteadyCameraHint })
            with { HintLines = 1 },
        OptionRow.Toggle("RaceYourBest", StoredSettings.RaceYourBest,
            new OptionWord("Race your best") { FromGroup = e => GroupWords.Find(e, GroupWords.Replays, "textRaceYourBest") },
            new OptionWord("Your best run of the level runs see-through beside you, timed at each checkpoint.")
                { FromGroup = e => GroupWords.Find(e, GroupWords.Replays, "textRaceYourBestHint") }),
    ];

    /// <summary>Every row, for the checks that each one's words and setting are there.</summary>
    public static IEnumerable<OptionRow> All => Options.Concat(Assists);

    private static string Percent(int p) => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
