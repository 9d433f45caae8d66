using System.Globalization;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Services;

namespace Vexaldin.Game;

/// <summary>
/// Sets up the screen and frame rate, runs the start-up sequence (data load, late start, localization, first
/// money display, start of the battle, sign-in) and saves every record every 300 s of fixed-step time,
/// when the app goes to the background and when it quits.
/// </summary>
public sealed class MainSystem : SimpleStaticMono<MainSystem>
{
    public const float AutoSaveSeconds = 300f;

    /// <summary>Root of the whole user interface.</summary>
    public SceneObject? mainCanvas;

    /// <summary>A text element that shows one debug line.</summary>
    public UIText? debugText;

    public int frameRate = 30;

    public float curAutoSaveTime;

    /// <summary>The saves this scene asks for, written once at the end of each frame that asked.</summary>
    public SaveScheduler Saves => saves ??= new SaveScheduler(Context.Records, WaitForFrameEnd);

    private SaveScheduler? saves;

    // the wait for the frame's end runs only in a frame that asked for a save, in one sequence used again and again
    private readonly FrameEndSave frameEndSave = new();
    private Sequence? frameEndSequence;

    protected override void Initialize()
    {
        base.Initialize();
        var device = Context.Platform.Device;
        device.SetTargetFrameRate(frameRate);
        device.NeverSleep = true;
        var w = device.ScreenWidth;
        device.SetResolution(w, w / 16 * 9, fullScreen: true);
    }

    protected override void Start()
    {
        frameEndSequence ??= PrepareSequence();
        StartSequence(StartUp());
    }

    private void WaitForFrameEnd()
    {
        if (!Owner.ActiveInHierarchy)
        {
            // no sequence runs here: write at once rather than never
            Saves.Flush();
            return;
        }
        if (frameEndSequence is { IsDone: false })
        {
            return; // this frame's wait runs already and writes the new ask too
        }
        frameEndSequence = StartSequence(frameEndSave.Start(Saves), frameEndSequence);
    }

    /// <summary>Waits for the end of the frame, then writes what the frame asked for.</summary>
    private sealed class FrameEndSave : IEnumerator
    {
        private SaveScheduler? saves;
        private bool waited;

        public object Current => Wait.EndOfFrame;

        public FrameEndSave Start(SaveScheduler scheduler)
        {
            saves = scheduler;
            waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                return true;
            }
            saves?.Flush();
            return false;
        }

        public void Reset() => waited = false;
    }

    private IEnumerator StartUp()
    {
        Context.Rules?.Load();
        DataBaseRoot.LoadUserData(Context.Records);
        LateStartUnder(Owner);
        if (mainCanvas is not null)
        {
            LateStartUnder(mainCanvas);
        }
        Localization();
        yield return Wait.NextFrame;

        Context.Money?.RefreshMoneys();
        Context.Battle?.OnPlayBattle();
        try
        {
            Context.GameService?.InitializeLogin();
        }
        catch (Exception e)
        {
            Log.Warn($"sign-in failed at start-up: {e.Message}");
        }
        if (debugText is not null)
        {
            debugText.text = GameTime.RealTimeSinceStartup.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>LateStart of every ILateStart component on the object and its descendants, inactive ones included.</summary>
    private static void LateStartUnder(SceneObject root)
    {
        var list = new List<ILateStart>();
        root.CollectComponents(list, includeInactive: true);
        foreach (var c in list)
        {
            c.LateStart();
        }
    }

    /// <summary>Replaces every UI text under the main canvas by its translation; unknown texts stay.</summary>
    public void Localization()
    {
        if (mainCanvas is null)
        {
            return;
        }
        foreach (var t in mainCanvas.GetComponentsInChildren<UIText>(includeInactive: true))
        {
            t.text = Context.Rules is { } rules ? rules.FindLocalizationsText(t.text) : t.text;
        }
    }

    protected override void FixedStep()
    {
        curAutoSaveTime += GameTime.FixedDeltaTime;
        DataBaseRoot.ReportWrites();
        if (curAutoSaveTime > AutoSaveSeconds)
        {
            Saves.RequestAll();
            curAutoSaveTime = 0f;
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            // the system may end a game in the background without a word: this save is on disk before it goes on
            Saves.SaveAllNow();
            DataBaseRoot.WaitForSaves();
        }
    }

    protected override void OnQuit()
    {
        Saves.SaveAllNow();
        DataBaseRoot.WaitForSaves();
    }

    // a scene that ends (a reload) still writes what its last frame asked for
    protected override void OnDestroy() => Saves.Flush();
}
