namespace MeadowHop.Game.Localisation;

/// <summary>
/// Words of the first steps: the board that names the player's keys and the steady camera option. Field names are
/// the member names of Languages/Guide/&lt;code&gt;.json; a field the file lacks reads as the English word.
/// </summary>
internal sealed class Lang_Guide
{
    public string? textBoardJump;
    public string? textBoardWalk;
    public string? textBoardOr;
    public string? textBoardStick;
    public string? textBoardTouch;
    public string? textSteadyCamera;
    public string? textSteadyCameraHint;
}

/// <summary>The guide's words in the stored language, read once per engine and language.</summary>
internal static class GuideWords
{
    private const string Folder = "Languages/Guide/";

    private sealed class Read
    {
        public string? Code;
        public Lang_Guide Words = new();
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Read> read = new();

    public static Lang_Guide Of(Engine engine)
    {
        var r = read.GetValue(engine, static _ => new Read());
        var code = engine.Settings.GetString(State.SettingKeys.Language);
        if (r.Code == code) return r.Words;
        r.Words = LanguageFiles.Load<Lang_Guide>(engine, Folder, out _) ?? new Lang_Guide();
        r.Code = code;
        return r.Words;
    }
}
