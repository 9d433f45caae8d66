namespace Vexaldin.Game.Presentation;

// Keeps the namespace alive while the folder has no types yet.
internal static class NamespaceAnchorPresentation
{
}
