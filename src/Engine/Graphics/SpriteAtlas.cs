namespace Vexaldin.Engine.Graphics;

/// <summary>A named set of sprites, looked up by sprite name.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Func<string, Sprite?>? builder;

    /// <param name="name">The atlas's name.</param>
    /// <param name="builder">Makes a sprite on first request (generated content); null for a fixed set.</param>
    public SpriteAtlas(string name, Func<string, Sprite?>? builder = null)
    {
        Name = name;
        this.builder = builder;
    }

    public string Name { get; }

    public void Add(string spriteName, Sprite sprite) => sprites[spriteName] = sprite;

    /// <summary>The sprite of this name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string spriteName)
    {
        if (sprites.TryGetValue(spriteName, out var s))
        {
            return s;
        }
        s = builder?.Invoke(spriteName);
        if (s is not null)
        {
            sprites[spriteName] = s;
        }
        return s;
    }

    public IEnumerable<string> Names => sprites.Keys;
}
