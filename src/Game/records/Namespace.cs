namespace Vexaldin.Game.Records;

// Keeps the namespace alive while the folder has no types yet.
internal static class NamespaceAnchorRecords
{
}
