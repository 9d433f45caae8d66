using System.Text.Json;

namespace Vexaldin.Game.Rules;

// The localization table: parsed once per start-up, looked up by uid in the profile's language.
public sealed partial class GameDataBase
{
    /// <summary>Logical name of the packaged table, read when the scene gives no text of its own.</summary>
    public const string Localization_Resource = "localization.json";

    /// <summary>Parses the localization table; once per start-up of the scene.</summary>
    public void Load()
    {
        var text = string.IsNullOrEmpty(localizationsDataText) ? ReadPackagedTable() : localizationsDataText;
        try
        {
            localizationsDatas = JsonHelper.FromJson<LocalizationsData>(text, true);
            localizationsDatas.RemoveAll(row => row is null);
        }
        catch (JsonException e)
        {
            // A broken table must not stop start-up: the UI then shows its uids.
            Log.Error($"the localization table cannot be read, texts stay untranslated: {e.Message}");
            localizationsDatas = new List<LocalizationsData>();
        }
    }

    /// <summary>The packaged localization table's JSON text.</summary>
    public static string ReadPackagedTable()
    {
        using var stream = typeof(GameDataBase).Assembly.GetManifestResourceStream(Localization_Resource)
            ?? throw new InvalidOperationException($"the game is packaged without {Localization_Resource}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The text of uid in the profile's language (read at every call), or uid itself when the table has no row
    /// for it, the row has no text in that language, or the language has no column (Thai included).
    /// </summary>
    public string FindLocalizationsText(string uid)
    {
        var row = FindRow(uid);
        if (row is null)
        {
            return uid;
        }
        var text = Context.Profile.language switch
        {
            SystemLanguage.English => row.EN,
            SystemLanguage.Japanese => row.JP,
            SystemLanguage.Korean => row.KR,
            _ => null,
        };
        return string.IsNullOrEmpty(text) ? uid : text;
    }

    /// <summary>
    /// The text of a uid, or of a Korean message of the game's own (its own uid in the table), in the player's
    /// language; the text itself without a rule book in the running scene (the review gallery, tools).
    /// </summary>
    public static string Localized(string uid)
        => GameContext.Current?.Rules is { } rules && SceneObject.Alive(rules.Owner) ? rules.FindLocalizationsText(uid) : uid;

    /// <summary>The first row with this uid, or null.</summary>
    private LocalizationsData? FindRow(string uid)
    {
        foreach (var row in localizationsDatas)
        {
            if (string.Equals(row.uid, uid, StringComparison.Ordinal))
            {
                return row;
            }
        }
        return null;
    }
}
