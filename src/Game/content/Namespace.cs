namespace Vexaldin.Game.Content;

// Keeps the namespace alive while the folder has no types yet.
internal static class NamespaceAnchorContent
{
}
