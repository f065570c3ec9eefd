using MeadowHop.Platform;

namespace MeadowHop.Game.Localisation;

/// <summary>
/// Marks a text that takes its words from the common record: which field, and the English word it was built
/// with, which stays when the language's file is missing or lacks that field.
/// </summary>
internal sealed class CommonWord : Component
{
    public Func<Lang_Common, string?> pick = _ => null;
    public string english = "";
    /// <summary>The member of the file read by its name (an option's words), instead of a field of the record.</summary>
    public string? member;

    /// <summary>Tags the text with its field; the text's current words become the English fallback.</summary>
    public static UiText On(UiText text, Func<Lang_Common, string?> pick)
    {
        var word = text.Object.Get<CommonWord>() ?? text.Object.Add(new CommonWord());
        word.pick = pick;
        word.english = text.Text;
        text.Text = LangCont_Common.Word(pick, text.Text);
        return text;
    }

    /// <summary>Tags the text with a member of the common files by name; the text's current words become the English fallback.</summary>
    public static UiText On(UiText text, string member)
    {
        var word = text.Object.Get<CommonWord>() ?? text.Object.Add(new CommonWord());
        word.member = member;
        word.english = text.Text;
        text.Text = LangCont_Common.Word(member, text.Text);
        return text;
    }

    /// <summary>Words of a group of their own, asked again at each change of language.</summary>
    public Func<Engine, string?>? fromGroup;

    /// <summary>Tags the text with a word of another group; the text's current words become the English fallback.</summary>
    public static UiText On(UiText text, Func<Engine, string?> fromGroup)
    {
        var word = text.Object.Get<CommonWord>() ?? text.Object.Add(new CommonWord());
        word.fromGroup = fromGroup;
        word.english = text.Text;
        text.Text = fromGroup(text.Scene.Engine) ?? text.Text;
        return text;
    }

    internal void Apply()
    {
        var text = Object.Get<UiText>();
        if (text == null) return;
        if (fromGroup != null) text.Text = fromGroup(Scene.Engine) ?? english;
        else text.Text = member != null ? LangCont_Common.Word(member, english) : LangCont_Common.Word(pick, english);
    }
}
