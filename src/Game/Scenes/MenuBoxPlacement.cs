namespace MeadowHop.Game.Scenes;

/// <summary>
/// Keeps a menu box in the middle of the screen on its own and moves it aside while one of the panels that open
/// beside it is shown, so the pair is centred together. Runs after the menus' own frame hooks.
/// </summary>
[HookOrder(50)]
internal sealed class MenuBoxPlacement : Behaviour
{
    public SceneObject[] besidePanels = [];
    /// <summary>The box's centre, across from the middle, while a panel beside it is open.</summary>
    public float asideX;

    public override void OnFirstFrame() => Place();

    public override void OnFrame() => Place();

    private void Place()
    {
        var rect = Get<UiRect>();
        if (rect == null) return;
        bool beside = false;
        foreach (var p in besidePanels) beside |= p.ActiveSelf;
        float want = beside ? asideX : 0f;
        float now = (rect.OffsetMin.X + rect.OffsetMax.X) / 2f;
        if (now != want) rect.Shift(new Vector2(want - now, 0f));
    }
}
