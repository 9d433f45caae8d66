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

    public void OnSaveGameData(GameServiceStatus status, SavedGameHandle? game)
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
        SaveGameData(game);
    }

    /// <summary>Commits the payload of the registry as it is now, with the played time and description.</summary>
    private void SaveGameData(SavedGameHandle game)
    {
        var description = "Saved game at " + LocalNow.ToString(CultureInfo.CurrentCulture);
        Client!.CommitUpdate(game, LocalPlayedTime(), description, CloudPayload(DataBaseRoot.userDataBaseList), OnSaveGameResult);
    }

    public void OnSaveGameResult(GameServiceStatus status, SavedGameMetadata? metadata)
    {
        var ok = status == GameServiceStatus.Success;
        Log.Info(ok ? "google cloud save result is success" : "google cloud save result is failed");
        Complete(ok, status);
    }

    public void OnLoadGameData(GameServiceStatus status, SavedGameHandle? game)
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

    public void OnLoadGameDataResult(GameServiceStatus status, byte[]? data)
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
            PopupView.Inst?.OpenTextPopup(ServiceTexts.CloudLoadProblem, false, PopupView.DefaultSubject);
            LastFailureTold = true;
            Complete(false, GameServiceStatus.BadData);
            return;
        }
        Complete(true, GameServiceStatus.Success);
    }

    /// <summary>
    /// Installs a payload: ASCII text, Base64, one registry list with at least one profile whose records keep the
    /// rules (the same check as every load). The list becomes the registry, every profile in it carries the
    /// cool-down (the one the store keeps is then sure to), the records the store held are kept aside under
    /// "KEY.before-cloud-load-…", and every record is saved. False changes nothing.
    /// </summary>
    private static bool TryInstall(byte[] data, out string problem)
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

    /// <summary>The stored records that the new list will replace, kept under backup keys (restorable with --restore-kept).</summary>
    private static void KeepReplaced(List<UserDataBase> list)
    {
        var prefs = Platform.Current.Prefs;
        foreach (var key in list.Select(r => r.GetType().Name).Distinct())
        {
            var old = prefs.GetString(key);
            if (old.Length > 0)
            {
                prefs.SetString(StorageProblems.FreeKey(prefs, key, "before-cloud-load"), old);
            }
        }
    }

    /// <summary>The saved game's data: the ASCII bytes of the storage text of the registry list (one message, zero tail, Base64).</summary>
    public static byte[] CloudPayload(List<UserDataBase> registry) => Encoding.ASCII.GetBytes(StorageText.EncodeRegistry(registry));

    /// <summary>Now minus the profile's first start: the wall-clock time since it was made, never negative.</summary>
    public static TimeSpan LocalPlayedTime()
    {
        var played = LocalNow - UserDataBase<UserInfoDataBase>.Inst.firstStartTime;
        return played < TimeSpan.Zero ? TimeSpan.Zero : played;
    }

    private static DateTime LocalNow => Platform.Current.Clock.LocalNow;

    /// <summary>Calls and clears the stored callback (cleared first, so the callback may start the next transfer).</summary>
    private void Complete(bool result, GameServiceStatus status)
    {
        LastFailure = result ? null : status;
        var action = cloudSaveCompleteAction;
        cloudSaveCompleteAction = null;
        action?.Invoke(result);
    }
}
