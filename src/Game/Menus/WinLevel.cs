using MeadowHop.Game.Audio;
using MeadowHop.Game.State;
using MeadowHop.Platform;
using HeroBehaviour = MeadowHop.Game.Hero.Hero;

namespace MeadowHop.Game.Menus;

/// <summary>
/// The win point: flashes until the hero stands still on it, then fades in the level-complete overlay and
/// offers main menu, restart, next level and exit; the choice stores the progress and picks the next scene.
/// </summary>
internal sealed class WinLevel : Behaviour
{
    /// <summary>How many pictures the flashing picks among.</summary>
    public const int FlashPictures = 29;
    public const float FadeStepSeconds = 0.095f;
    public const float FadeStep = 0.01f;

    private int currentSceneID;
    public bool isCheckWinPoint = false;
    private bool isFlashing = false;
    public Sprite?[] flashes = [];
    public float flashDelay = 0.08f;
    public SceneObject? winLevelLoaderGO;
    public SceneObject? winPanelButtons;
    public UiImage? winLevelLoaderBackground;
    public Colour colorOfWinLevelLoading = Colour.White;
    public SceneObject? winPanelMainMenu;
    public SceneObject? winPanelRestartLevel;
    public SceneObject? winPanelExitGame;
    private SpriteRenderer? marker;
    /// <summary>False for a player's own map: its panel stores nothing, and next level plays it again.</summary>
    public bool storesProgress = true;
    /// <summary>Where the main menu button goes when nothing is stored; null is the main menu.</summary>
    public string? returnScene;

    // A copy of a win point makes its own flashing, for its own marker.
    protected override void OnCopied() => flashing = null;

    public override void OnFirstFrame()
    {
        marker = Get<SpriteRenderer>();
        if (marker != null) marker.Sprite = Flash(0);
        colorOfWinLevelLoading.A = 0f;
        winLevelLoaderBackground!.Colour = colorOfWinLevelLoading;
    }

    public override void OnPhysicsStep()
    {
        if (!isCheckWinPoint && !isFlashing) Begin(nameof(FlashingWinPoint), FlashingWinPoint());
    }

    // The step in which a collider comes in reports only its entering, so a hero that arrives already at rest
    // (walking in on the flat) is tested in that step too, not one step later.
    public override void OnTriggerEnter(Collider other) => WinTest(other);

    public override void OnTriggerStay(Collider other) => WinTest(other);

    // The level is complete only for a hero that stands: jumping or falling through keeps a vertical speed.
    private void WinTest(Collider other)
    {
        if (other.Tag != "Player") return;
        var body = other.Object.Get<RigidBody>();
        if (body == null || body.Velocity.Y != 0f || isCheckWinPoint) return;
        isCheckWinPoint = true;
        if (Global.isAndroid) Find("TouchControll")?.SetActive(false);
        Global.isPressedLeft = false;
        Global.isPressedRight = false;
        WinSound();
        // Without the hero (or its picture) the level's content is broken: the completion stops here, no fade.
        var heroObject = Find("Hero");
        var hero = heroObject?.Get<HeroBehaviour>();
        if (hero == null) return;
        hero.isControll = false;
        hero.heroSpeed = 0f;
        hero.heroSpeedX = 0f;
        var sprite = heroObject!.Get<SpriteRenderer>() ?? heroObject.GetOnSelfOrDescendant<SpriteRenderer>();
        if (sprite == null) return;
        sprite.SortingOrder = 11;
        hero.state = HeroBehaviour.HeroState.WinJumping;
        Begin(nameof(LoadingAnimation), LoadingAnimation());
    }

    // ---- the level-complete panel ----

    /// <summary>Swaps the panel's buttons for one of its yes/no questions.</summary>
    private void Ask(SceneObject question)
    {
        winPanelButtons!.SetActive(false);
        question.SetActive(true);
    }

    public void ButtonMainMenu() => Ask(winPanelMainMenu!);

    public void ButtonMainMenuYes()
    {
        if (!storesProgress) { Engine.LoadScene(returnScene ?? SceneNames.MainMenu); return; }
        var scene = Engine.ActiveScene!;
        Settings.SetInt(SettingKeys.Lives, HeroLives());
        if (scene.Index >= 0) Settings.SetInt(SettingKeys.Level, scene.Index + 1);
        Global.level = 0;
        Engine.LoadScene(SceneNames.LevelLoader);
    }

    public void ButtonMainMenuNo()
    {
        winPanelMainMenu!.SetActive(false);
        winPanelButtons!.SetActive(true);
    }

    public void ButtonNextLevel()
    {
        var scene = Engine.ActiveScene!;
        currentSceneID = scene.Index;
        if (scene.Name != SceneNames.TestMechanic && storesProgress)
        {
            Settings.SetInt(SettingKeys.Lives, HeroLives());
            Global.level = currentSceneID + 1;
            Log.Debug("Переданий Global.level = " + Global.level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Settings.SetInt(SettingKeys.Level, Global.level);
            Log.Debug("записаний level при переході = " + Settings.GetInt(SettingKeys.Level).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Engine.LoadScene(SceneNames.LevelLoader);
        }
        else ReloadDirectly(scene);
    }

    public void ButtonRestartLevel() => Ask(winPanelRestartLevel!);

    public void ButtonRestartLevelYes()
    {
        var scene = Engine.ActiveScene!;
        // The test level has no place in the run of levels, so the loader could not find it by number.
        if (scene.Index < 0 || !storesProgress) { ReloadDirectly(scene); return; }
        Global.level = scene.Index;
        Engine.LoadScene(SceneNames.LevelLoader);
    }

    public void ButtonRestartLevelNo()
    {
        winPanelButtons!.SetActive(true);
        winPanelRestartLevel!.SetActive(false);
    }

    public void ButtonExitGame() => Ask(winPanelExitGame!);

    public void ButtonExitGameYes()
    {
        if (!storesProgress) { Engine.Quit(); return; }
        var scene = Engine.ActiveScene!;
        Settings.SetInt(SettingKeys.Lives, HeroLives());
        currentSceneID = scene.Index;
        Global.level = currentSceneID + 1;
        if (currentSceneID >= 0) Settings.SetInt(SettingKeys.Level, Global.level);
        Engine.Quit();
    }

    public void ButtonExitGameNo()
    {
        winPanelButtons!.SetActive(true);
        winPanelExitGame!.SetActive(false);
    }

    // ---- timed sequences ----

    // The marker flashes all level long: a random picture, kept for the flash delay of game time.
    private StepSequence FlashingWinPoint() => flashing ??= new StepSequence()
        .Then(() => { isFlashing = true; ShowRandomFlash(); }, () => flashDelay)
        .Then(() => isFlashing = false);

    private StepSequence? flashing;

    // Single-precision steps of 0.01: 101 alphas, the last 0.9999993, the buttons after about 9.6 s.
    private IEnumerator<Wait> LoadingAnimation()
    {
        if (marker != null) marker.Enabled = false;
        winLevelLoaderGO!.SetActive(true);
        var fading = Timed.Steps(0f, 1f, FadeStep, FadeStepSeconds, fade =>
        {
            colorOfWinLevelLoading.A = fade;
            winLevelLoaderBackground!.Colour = colorOfWinLevelLoading;
        }, () => winPanelButtons!.SetActive(true));
        while (fading.MoveNext()) yield return fading.Current;
    }

    // ---- helpers ----

    private void ShowRandomFlash()
    {
        int k = Random.Range(0, FlashPictures);
        if (marker != null) marker.Sprite = Flash(k);
    }

    // A shorter picture list keeps the resting picture for the numbers it lacks.
    private Sprite? Flash(int k) => k < flashes.Length ? flashes[k] : flashes.Length > 0 ? flashes[0] : null;

    private int HeroLives() => Find("Hero")!.Get<HeroBehaviour>()!.livesCurrent;

    private void ReloadDirectly(Scene scene)
    {
        if (scene.Index >= 0) Engine.LoadScene(scene.Index);
        else Engine.LoadScene(scene.Name);
    }

    private void WinSound() => Find("Canvas")?.Get<SoundEffectsController>()?.playSoundWinLevel();
}
