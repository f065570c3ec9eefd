namespace MeadowHop.Game.Level;

/// <summary>A leaf sign that opens while the hero stands at it and closes when the hero walks on.</summary>
internal sealed class TutorialPoint : Behaviour
{
    /// <summary>The hint's number; kept for level makers, the game never reads it.</summary>
    public int tutorialID = 1;
    /// <summary>Open: it began to open and has not begun to close.</summary>
    public bool isCheked = false;
    private AnimationPlayer? anim;
    /// <summary>The board with the hint; the leaf's animations show and hide it.</summary>
    public SceneObject? currentTutorial;

    public override void OnFirstFrame()
    {
        anim = Get<AnimationPlayer>();
    }

    // Stay rather than enter, so a point also opens when tutorials are switched on under the hero's feet.
    public override void OnTriggerStay(Collider other)
    {
        if (other.Tag != "Player" || isCheked || !Global.isTutorial) return;
        isCheked = true;
        Request("TutorialLeaf_Opening");
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Tag != "Player" || !isCheked || !Global.isTutorial) return;
        isCheked = false;
        Request("TutorialLeaf_Closing");
    }

    /// <summary>Called by the opening animation when the leaf is fully open.</summary>
    public void ActivatingTutorialBoard() => currentTutorial?.SetActive(true);

    /// <summary>Called by the closing animation when the leaf is shut.</summary>
    public void DectivatingTutorialBoard() => currentTutorial?.SetActive(false);

    private void Request(string state)
    {
        if (anim != null && anim.HasState(state)) anim.Play(state);
    }
}
