using System.Globalization;
using MeadowHop.Game.State;
using MeadowHop.Platform;

namespace MeadowHop.Game.Menus;

/// <summary>The loader scene's work: builds the scene of <see cref="Global.level"/> in the background, shows how far it got.</summary>
internal sealed class LevelLoader : Behaviour
{
    public int sceneID = 1;
    public float rotDropsDelay = -7.0f;
    public UiImage? loaderImage;
    public UiText? progressText;
    private float trueProgress = 0f;
    // The number on show, so the text is rebuilt only when it changes.
    private int shownPercent = int.MinValue;

    public override void OnFirstFrame() => Begin(nameof(AsyncLoad), AsyncLoad());

    // Per physics step, not per frame: the seed turns at the world's pace and stands still while time does.
    public override void OnPhysicsStep() => loaderImage?.Object.Rotate(rotDropsDelay);

    /// <summary>The line that says a stored level was not a level and the first one starts instead.</summary>
    public static string NamesNoLevel(int level) => $"The stored level {level} names no level; the first level starts instead.";

    /// <summary>The whole percentage for a progress of 0 to 1, halves rounded away from zero, as "50 %".</summary>
    public static string PercentText(float progress) => Percent(progress).ToString(CultureInfo.InvariantCulture) + " %";

    private static int Percent(float progress) => (int)MathF.Round(progress * 100f, MidpointRounding.AwayFromZero);

    private IEnumerator<Wait> AsyncLoad()
    {
        sceneID = Global.level;
        if (sceneID != 0 && !Engine.Scenes.Contains(sceneID))
        {
            // Only a changed file stores such a level; bouncing back to the menu would repeat on every Play.
            Log.Warn(NamesNoLevel(sceneID));
            sceneID = 1;
        }
        var operation = Engine.LoadSceneAsync(sceneID);
        if (operation == null)
        {
            Engine.LoadScene(0);
            yield break;
        }
        while (!operation.IsDone)
        {
            if (operation.Failed)
            {
                Engine.LoadScene(0);
                yield break;
            }
            trueProgress = operation.Progress / 0.9f;
            int percent = Percent(trueProgress);
            if (percent != shownPercent && progressText != null)
            {
                shownPercent = percent;
                progressText.Text = PercentText(trueProgress);
            }
            yield return Wait.Frame;
        }
    }
}
