namespace Vexaldin.Game.Presentation;

/// <summary>Where the popup takes the messages about unreadable stored records from at start-up.</summary>
internal static class StorageNotices
{
    public static IEnumerable<string> Drain() => StorageProblems.Drain();
}
