using MergeSquad.Engine.Animation;
using MergeSquad.Engine.UI;
using MergeSquad.Engine.Animation.Clips;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Flow;

/// <summary>
/// The full-screen loading overlay of the boot scene. It survives every scene load, covers each
/// one with a ring that fills and empties and a "LOADING" text with growing dots.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>The overlay of the world whose frame runs on this thread; objects use <see cref="Of"/> with their own world.</summary>
    public static Loading? instance => SceneService.OfCurrent<Loading>();

    public Label loadingText = null!;
    public Image loadingImg = null!;
    public PropertyClip clip1 = null!;
    public PropertyClip clip2 = null!;
    public ClipPlayer animationQ = null!;
    public string loadingText0 = "LOADING";
    public string loadingText1 = ".";

    /// <summary>
    /// Set in Awake and read by OnEnable and Start, so a copy that lost the claim neither animates
    /// nor loads a scene.
    /// </summary>
    private bool _isDuplicate;

    protected override void Awake()
    {
        _isDuplicate = !KeptCopy.Claim(this);
    }

    /// <summary>The one overlay of <paramref name="world"/>, or null.</summary>
    public static Loading? Of(World world) => SceneService.Of<Loading>(world);

    /// <summary>Whether <paramref name="world"/>'s overlay is up (covering a load or fading out).</summary>
    public static bool IsShowing(World world) => Of(world) is { } o && o.SceneObject.ActiveInHierarchy;

    protected override void OnDestroy() => SceneService.Release(this);

    protected override void Start()
    {
        if (!_isDuplicate && World.Scenes.ActiveBuildIndex == 0)
        {
            World.Scenes.LoadScene(1);
        }
    }

    protected override void OnEnable()
    {
        if (_isDuplicate)
        {
            return;
        }

        StartRoutine(RingLoop());
        StartRoutine(TextLoop());
    }

    public void TurnOn()
    {
        SceneObject.SetActive(true);
        animationQ.Clip = clip2;
        animationQ.Play();
    }

    /// <summary>
    /// The object must stay active while the clip plays, so it is switched off only after half a
    /// second.
    /// </summary>
    public IEnumerator<object?> TurnOff()
    {
        animationQ.Clip = clip1;
        animationQ.Play();
        yield return Wait.Seconds(0.5f);
        SceneObject.SetActive(false);
    }

    public void TurnOffLoadingUI() => StartRoutine(TurnOff());

    /// <summary>
    /// The fill moves 2.5 per second, so filling takes about 0.4 s and emptying the same. The
    /// direction flips at each turn, and t carries over between the two halves.
    /// </summary>
    private IEnumerator<object?> RingLoop()
    {
        yield return null;
        float t = 0f;
        while (true)
        {
            while (t < 1f)
            {
                loadingImg.FillAmount = t;
                t += World.DeltaTime * 2.5f;
                yield return Wait.EndOfFrame;
            }

            loadingImg.FillClockwise = false;
            while (t > 0f)
            {
                loadingImg.FillAmount = t;
                t -= World.DeltaTime * 2.5f;
                yield return Wait.EndOfFrame;
            }

            loadingImg.FillClockwise = true;
        }
    }

    private IEnumerator<object?> TextLoop()
    {
        while (true)
        {
            // Shows 0 to 3 dots for 0.25 s each, so the text repeats every second.
            for (int dots = 0; dots < 4; dots++)
            {
                loadingText.Text = loadingText0 + "\n" + string.Concat(Enumerable.Repeat(loadingText1, dots));
                yield return Wait.Seconds(0.25f);
            }
        }
    }
}
