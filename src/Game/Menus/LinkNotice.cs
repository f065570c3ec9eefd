namespace MeadowHop.Game.Menus;

/// <summary>
/// Says on screen that a web page could not be opened, with its address to type by hand; the opener may
/// give up on another thread, so the word is handed over and shown on the next frame.
/// </summary>
internal sealed class LinkNotice : Behaviour
{
    public SceneObject? box;
    public UiText? address;

    private string? failedUrl;

    /// <summary>What to call when the page at this address could not be opened (any thread).</summary>
    public Action FailedFor(string url) => () => Volatile.Write(ref failedUrl, url);

    /// <summary>Hides the notice (the panel closed, or another page is asked for).</summary>
    public void Clear()
    {
        Volatile.Write(ref failedUrl, null);
        box?.SetActive(false);
    }

    /// <summary>The address as a player types it: no scheme, the site on one line and the page under it.</summary>
    public static string Readable(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url;
        string page = uri.PathAndQuery;
        return page == "/" ? uri.Authority : uri.Authority + "\n" + page;
    }

    public override void OnFrame()
    {
        var url = Volatile.Read(ref failedUrl);
        if (url == null || box == null) return;
        if (address != null) address.Text = Readable(url);
        if (!box.ActiveSelf)
        {
            box.SetActive(true);
            Log.Warn($"No browser opened {url}.");
        }
    }
}
