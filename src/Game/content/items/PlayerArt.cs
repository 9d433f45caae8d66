namespace Vexaldin.Game.Content;

internal static class PlayerArt
{
    public static Texture Composite() => new(4, 4);
}
