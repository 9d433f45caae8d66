using System.Globalization;

namespace Vexaldin.Game.DevTools;

/// <summary>
/// The icon tool: shows template <see cref="curNum"/> of the series <see cref="dataPath"/> in the middle of the
/// screen and, on key release, steps through the series (Q, E), captures the centred block of
/// <see cref="screenShotSize"/> pixels as "Sprites/{curNum}.png" in the data folder (C), or the whole screen as
/// "Sprites/ScreenShots/{date}-{time}.png" there (S, which also moves on to the next number without showing it).
/// </summary>
public sealed class ScreenShotSystem : Component
{
    private GameContext Context => GameContext.Of(this);

    public const string Default_Series = "Magics/";
    public static readonly Vector3 Template_Position = new(0f, -0.55f, 0f);

    public UIText? debugText;

    /// <summary>A line with the series, the keys and the last result (the tool's own addition).</summary>
    public UIText? hintText;

    public SceneObject? curTemplate;
    public string dataPath = Default_Series;
    public int curNum = 1;
    public Vector2 screenShotSize = new(128, 128);

    protected override void Start() => ShowTemplate();

    protected override void FrameTick()
    {
        var input = Context.Platform.Input;
        if (input.GetKeyUp(Key.Q))
        {
            curNum -= 1;
            ShowTemplate();
        }
        if (input.GetKeyUp(Key.E))
        {
            curNum += 1;
            ShowTemplate();
        }
        if (input.GetKeyUp(Key.C))
        {
            CaptureScreen();
        }
        if (input.GetKeyUp(Key.S))
        {
            curNum += 1;
            StartSequence(CaptureWholeScreen(ScreenPath(GameTime.LocalNow)));
        }
    }

    private void ShowTemplate()
    {
        if (debugText is not null)
        {
            debugText.text = curNum.ToString(CultureInfo.InvariantCulture);
        }
        if (SceneObject.Alive(curTemplate))
        {
            curTemplate!.Destroy();
        }
        curTemplate = null;
        var template = Context.Platform.Resources.Load(dataPath + curNum.ToString(CultureInfo.InvariantCulture));
        if (template is null)
        {
            Hint(LocalizationUids.IconToolNoTemplate, dataPath, curNum);
            return;
        }
        curTemplate = Instantiate(template);
        curTemplate.Position = Template_Position;
        curTemplate.FindChild("Shadow")?.SetActive(false);
        curTemplate.FindChild("Create")?.SetActive(true);
        Hint(null);
    }

    /// <summary>Captures the centred block of <see cref="screenShotSize"/> once this frame is drawn.</summary>
    public void CaptureScreen() => StartSequence(Capture((int)screenShotSize.X, (int)screenShotSize.Y));

    private IEnumerator Capture(int width, int height)
    {
        yield return Wait.EndOfFrame;
        var device = Context.Platform.Device;
        var num = curNum;
        var path = IconPath(num);
        device.CaptureScreenBlock(new ScreenBlock(path, device.ScreenWidth / 2 - width / 2, device.ScreenHeight / 2 - height / 2, width, height, problem =>
        {
            if (problem is not null)
            {
                Hint(LocalizationUids.IconToolCaptureFailed, problem);
                return;
            }
            if (debugText is not null)
            {
                debugText.text = num.ToString(CultureInfo.InvariantCulture) + " " + Localized(LocalizationUids.IconToolCaptured);
            }
            Hint(null);
        }));
    }

    // the whole screen as a block of itself: "saved" only once the file is written, and why not otherwise
    private IEnumerator CaptureWholeScreen(string path)
    {
        yield return Wait.EndOfFrame;
        var device = Context.Platform.Device;
        device.CaptureScreenBlock(new ScreenBlock(path, 0, 0, device.ScreenWidth, device.ScreenHeight, problem =>
        {
            if (problem is not null)
            {
                Hint(LocalizationUids.IconToolCaptureFailed, problem);
                return;
            }
            Hint(LocalizationUids.IconToolScreenSaved, path);
        }));
    }

    /// <summary>Where the icon of number <paramref name="num"/> goes: "Sprites/{num}.png" in the data folder.</summary>
    public string IconPath(int num)
        => Path.Combine(DataFolder, "Sprites", num.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>Where a whole-screen capture taken at <paramref name="at"/> goes, named like "2019-10-5-93015.png".</summary>
    public string ScreenPath(DateTime at)
        => Path.Combine(DataFolder, "Sprites", "ScreenShots",
            string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}-{3}{4}{5}.png", at.Year, at.Month, at.Day, at.Hour, at.Minute, at.Second));

    private string DataFolder => Context.Platform.Device.DataFolder ?? Directory.GetCurrentDirectory();

    /// <summary>The hint line: the keys, with the last result in front when there is one.</summary>
    private void Hint(string? uid, params object[] args)
    {
        if (hintText is null)
        {
            return;
        }
        var keys = string.Format(CultureInfo.InvariantCulture, Localized(LocalizationUids.IconToolHint), (int)screenShotSize.X, (int)screenShotSize.Y);
        hintText.text = uid is null ? keys : string.Format(CultureInfo.InvariantCulture, Localized(uid), args) + "\n" + keys;
    }

    private string Localized(string uid) => Context.Rules is { } rules ? rules.FindLocalizationsText(uid) : uid;
}
