using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Hero;

/// <summary>Hides the mouse cursor two seconds after the mouse rests while the player steers, shows it on any move.</summary>
internal sealed class MouseController : Behaviour
{
    public bool isMovingCursor = false;
    public bool isCursor = false;
    private Vector2 mousePos;
    private Vector2 tempMousePos;
    private HeroBehaviour? hero;

    public override void OnCreate() => hero = Find("Hero")?.Get<HeroBehaviour>();

    public override void OnFirstFrame()
    {
        mousePos = Input.MouseViewport;
        tempMousePos = mousePos;
    }

    public override void OnPhysicsStep()
    {
        Input.CursorVisible = isCursor;
        bool control = hero == null || hero.isControll;
        if (!control) isCursor = true;
        mousePos = Input.MouseViewport;
        bool rests = Vector2.DistanceSquared(mousePos, tempMousePos) < 1e-10f;
        if (!rests || !control)
        {
            isMovingCursor = true;
            isCursor = true;
        }
        if (rests && control) isMovingCursor = false;
        tempMousePos = mousePos;
        if (isMovingCursor) Stop(nameof(DisablingCursorOnTime));
        // Only the earliest waiting instance can ever hide the cursor, and every move stops them all, so one suffices.
        else if (isCursor && RunningCount(nameof(DisablingCursorOnTime)) == 0) Begin(nameof(DisablingCursorOnTime), DisablingCursorOnTime());
    }

    private IEnumerator<Wait> DisablingCursorOnTime()
    {
        yield return Wait.For(2f);
        isCursor = false;
    }
}
