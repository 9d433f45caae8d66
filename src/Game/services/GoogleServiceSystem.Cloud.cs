using System.Globalization;
using System.Text;
using Vexaldin.Engine.Services;

namespace Vexaldin.Game.Services;

// The cloud save and load: one saved game per account holding the storage text of the whole registry.
public sealed partial class GoogleServiceSystem
{
    public const string Cloud_Save_Name = "IdleVexaldin-BORWENT";

    /// <summary>How long a cloud load locks the next one.</summary>
    public static readonly TimeSpan CloudLoadCoolDown = TimeSpan.FromHours(5);

    /// <summary>The completion callback of the transfer in progress; a new transfer replaces one still waiting.</summary>
    private Action<bool>? cloudSaveCompleteAction;

    /// <summary>Why the last transfer failed, for the screen that started it (null after a success).</summary>
    public GameServiceStatus? LastFailure { get; private set; }

    /// <summary>Whether the last failed load already told the player (the payload could not be used).</summary>
    public bool LastFailureTold { get; private set; }

    public string GetCloudSaveName() => Cloud_Save_Name;

    /// <summary>Uploads the registry; <paramref name="nextAction"/> gets true when the service confirms, false on any failure.</summary>
    public void SaveGameData(Action<bool>? nextAction)
    {
        if (!BeginTransfer(nextAction))
        {
            return;
        }
        Client!.OpenWithAutomaticConflictResolution(GetCloudSaveName(), OnSaveGameData);
    }

    /// <summary>Downloads and installs the records; <paramref name="nextAction"/> gets true once they are installed.</summary>
    public void LoadGameData(Action<bool>? nextAction)
    {
        if (!BeginTransfer(nextAction))
        {
            return;
        }
        Client!.OpenWithAutomaticConflictResolution(GetCloudSaveName(), OnLoadGameData);
    }

    /// <summary>Signed out: the callback gets false at once and a sign-in starts; otherwise the callback is stored.</summary>
    private bool BeginTransfer(Action<bool>? nextAction)
    {
        LastFailure = null;
        LastFailureTold = false;
        CloudPlayedLonger = null;
        if (!IsSignedIn)
        {
            LastFailure = GameServiceStatus.NotSignedIn;
            nextAction?.Invoke(false);
            LoginGPGS(EmptyAction);
            return false;
        }
        cloudSaveCompleteAction = nextAction;
        return true;
    }

    public void OnSaveGameData(GameServiceStatus status, SavedGameHandle? game) => Guarded(() => OnSaveGameDataCore(status, game));

    private void OnSaveGameDataCore(GameServiceStatus status, SavedGameHandle? game)
    {
        if (status != GameServiceStatus.Success || game is null)
        {
            Log.Info("google cloud save client failed");
            Complete(false, status);
            return;
        }
        Log.Info("google cloud save client success");
        Log.Info("마지막 저장 시간 : " + game.Metadata.LastModifiedTimestamp.ToString(CultureInfo.CurrentCulture));
        var local = LocalPlayedTime();
        var stored = game.Metadata.TotalTimePlayed;
        Log.Info((stored > local ? "저장되어있는 게 더 오래했는데 덮어쓰게? : " : "지금 플레이한게 더 길어 정상이다. : ") + stored + " // " + local);
        // a game played longer is not replaced unasked: the upload stops and asks, and only the player's yes
        // lets the next one replace that very version
        var version = (stored, game.Metadata.LastModifiedTimestamp);
        if (stored > local && !game.Metadata.IsNew && approved != version)
        {
            askedAbout = version;
            CloudPlayedLonger = (stored, local);
            Log.Info("the cloud holds a game played longer than this one; nothing was uploaded, the player is asked first");
            Complete(false, GameServiceStatus.Conflict);
            return;
        }
        SaveGameData(game);
    }

    /// <summary>The cloud's version played longer that the last upload stopped at, and the one the player said to replace.</summary>
    private (TimeSpan Played, DateTime Modified)? askedAbout, approved;

    /// <summary>The player chose to replace the version the last upload asked about: the next upload over it goes ahead.</summary>
    public void ApproveReplacingLonger() => approved = askedAbout;

    /// <summary>
    /// When the last upload stopped to ask because the cloud holds a game played longer: its played time and this
    /// one's (null otherwise).
    /// </summary>
    public (TimeSpan Cloud, TimeSpan Local)? CloudPlayedLonger { get; private set; }

    /// <summary>
    /// Commits the payload of the live records as they are now, with the played time and description. A payload
    /// that this game's own cloud load would refuse is not sent: a later load could not bring it back, so the
    /// player is told now, and the cloud keeps what it holds.
    /// </summary>
    private void SaveGameData(SavedGameHandle game)
    {
        var payload = CloudPayload(DataBaseRoot.Newest(DataBaseRoot.userDataBaseList));
        if (!Loadable(payload, out var problem))
        {
            Log.Warn($"the cloud save was not sent: its own load would refuse it ({problem}); the cloud keeps what it holds");
            Context.Popups?.OpenTextPopup(LocalizationUids.CloudSaveUnloadable, false, PopupView.DefaultSubject);
            LastFailureTold = true;
            Complete(false, GameServiceStatus.BadData);
            return;
        }
        var description = "Saved game at " + LocalNow.ToString(CultureInfo.CurrentCulture);
        Client!.CommitUpdate(game, LocalPlayedTime(), description, payload, OnSaveGameResult);
    }

    /// <summary>Whether the cloud load would install these bytes: the same decoding and checks, on a copy.</summary>
    internal static bool Loadable(byte[] payload, out string problem)
    {
        var report = RecordCheck.Check(Encoding.ASCII.GetString(payload), recordKey: null);
        problem = report.Accepted ? "" : report.Summary;
        return report.Accepted;
    }

    public void OnSaveGameResult(GameServiceStatus status, SavedGameMetadata? metadata) => Guarded(() => OnSaveGameResultCore(status, metadata));

    private void OnSaveGameResultCore(GameServiceStatus status, SavedGameMetadata? metadata)
    {
        var ok = status == GameServiceStatus.Success;
        Log.Info(ok ? "google cloud save result is success" : "google cloud save result is failed");
        Complete(ok, status);
    }

    public void OnLoadGameData(GameServiceStatus status, SavedGameHandle? game) => Guarded(() => OnLoadGameDataCore(status, game));

    private void OnLoadGameDataCore(GameServiceStatus status, SavedGameHandle? game)
    {
        if (status != GameServiceStatus.Success || game is null)
        {
            Log.Info("google cloud load client failed");
            Complete(false, status);
            return;
        }
        Log.Info("google cloud load client success");
        var local = LocalPlayedTime();
        var stored = game.Metadata.TotalTimePlayed;
        Log.Info((stored < local ? "불러올 거 보다 지금 플레이한 게 더 긴데 불러오게? : " : "불러올 게 오래했어 정상이야. : ") + stored + " // " + local);
        LoadGameData(game);
    }

    private void LoadGameData(SavedGameHandle game) => Client!.ReadBinaryData(game, OnLoadGameDataResult);

    public void OnLoadGameDataResult(GameServiceStatus status, byte[]? data) => Guarded(() => OnLoadGameDataResultCore(status, data));

    private void OnLoadGameDataResultCore(GameServiceStatus status, byte[]? data)
    {
        if (status != GameServiceStatus.Success)
        {
            Log.Info("google cloud load result failed");
            Complete(false, status);
            return;
        }
        Log.Info("google cloud load result success");
        if (!TryInstall(data ?? Array.Empty<byte>(), out var problem))
        {
            Log.Warn($"the cloud save cannot be used: {problem}; nothing was changed");
            Context.Popups?.OpenTextPopup(ServiceTexts.CloudLoadProblem, false, PopupView.DefaultSubject);
            LastFailureTold = true;
            Complete(false, GameServiceStatus.BadData);
            return;
        }
        Complete(true, GameServiceStatus.Success);
    }

    /// <summary>
    /// Installs a payload: ASCII text, Base64, one registry list with at least one profile whose records keep the
    /// rules (the same check, clamps included, as every load). Of a payload that holds several records of a kind
    /// (an older version sent every record loaded since its start) the newest of each counts. Those become the
    /// registry, the profile carries the cool-down, the records the store held are kept aside as
    /// "KEY.before-cloud-load-…" in the kept folder, and every record is saved. False changes nothing.
    /// </summary>
    private bool TryInstall(byte[] data, out string problem)
    {
        if (data.Any(b => b > 0x7F))
        {
            problem = "the data is not ASCII text";
            return false;
        }
        var report = RecordCheck.Check(Encoding.ASCII.GetString(data), recordKey: null);
        if (!report.Accepted)
        {
            problem = report.Summary;
            return false;
        }
        problem = "";
        if (report.Problems.Count > 0)
        {
            Log.Warn($"the cloud save {report.Summary}");
        }
        var list = (List<UserDataBase>)report.Value!;
        var coolDown = LocalNow + CloudLoadCoolDown;
        foreach (var profile in list.OfType<UserInfoDataBase>())
        {
            profile.SetCloudLoadCoolTime(coolDown);
        }
        KeepReplaced(list);
        DataBaseRoot.userDataBaseList = list;
        DataBaseRoot.SaveUserDataAll();
        // the loaded records are on disk before the scene starts again on them
        DataBaseRoot.WaitForSaves();
        return true;
    }

    /// <summary>The stored records that the new list will replace, kept aside (restorable with --restore-kept).</summary>
    private void KeepReplaced(List<UserDataBase> list)
    {
        var prefs = Context.Platform.Prefs;
        foreach (var key in list.Select(r => r.GetType().Name).Distinct())
        {
            var old = prefs.GetString(key);
            if (old.Length > 0)
            {
                StorageProblems.KeepAside(prefs, key, "before-cloud-load", old);
            }
        }
    }

    /// <summary>
    /// The saved game's data: the ASCII bytes of the storage text of a registry list (one message, zero tail,
    /// Base64). A cloud save sends the live records once each (<see cref="DataBaseRoot.Newest"/>).
    /// </summary>
    public static byte[] CloudPayload(List<UserDataBase> registry) => Encoding.ASCII.GetBytes(StorageText.EncodeRegistry(registry));

    /// <summary>Now minus the profile's first start: the wall-clock time since it was made, never negative.</summary>
    public TimeSpan LocalPlayedTime()
    {
        var played = LocalNow - Context.Profile.firstStartTime;
        return played < TimeSpan.Zero ? TimeSpan.Zero : played;
    }

    private DateTime LocalNow => Context.Platform.Clock.LocalNow;

    /// <summary>
    /// Runs a step of a transfer; whatever it throws ends the transfer with a failure, so the wait screen that
    /// waits for the callback always closes.
    /// </summary>
    private void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Warn($"the cloud transfer failed: {PrintableText.OneLine(e.Message, 200)}");
            Complete(false, GameServiceStatus.BadData);
        }
    }

    /// <summary>Calls and clears the stored callback (cleared first, so the callback may start the next transfer).</summary>
    private void Complete(bool result, GameServiceStatus status)
    {
        LastFailure = result ? null : status;
        var action = cloudSaveCompleteAction;
        cloudSaveCompleteAction = null;
        action?.Invoke(result);
    }
}
