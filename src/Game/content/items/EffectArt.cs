namespace Vexaldin.Game.Content;

internal static class EffectArt
{
    public static IEnumerable<(string, Texture)> AllTextures() => Array.Empty<(string, Texture)>();
}
