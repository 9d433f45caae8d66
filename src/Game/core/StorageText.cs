namespace Vexaldin.Game.Core;

/// <summary>The stored form of a record or of the whole registry: a binary message, its zero tail, Base64.</summary>
public static class StorageText
{
    public static string Encode(UserDataBase record) => throw new NotImplementedException();

    public static bool TryDecodeRecord<T>(string text, out T? record, out string problem) where T : UserDataBase
    {
        record = null;
        problem = "not readable yet";
        return false;
    }
}
