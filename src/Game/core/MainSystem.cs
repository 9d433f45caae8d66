using System.Globalization;

namespace Vexaldin.Game.Core;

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
        StartSequence(StartUp());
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
            DataBaseRoot.SaveUserDataAll();
            curAutoSaveTime = 0f;
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            // the system may end a game in the background without a word: this save is on disk before it goes on
            DataBaseRoot.SaveUserDataAll();
            DataBaseRoot.WaitForSaves();
        }
    }

    protected override void OnQuit()
    {
        DataBaseRoot.SaveUserDataAll();
        DataBaseRoot.WaitForSaves();
    }
}
