namespace Vexaldin.Game.Rules;

// Keeps the namespace alive while the folder has no types yet.
internal static class NamespaceAnchorRules
{
}
