namespace Vexaldin.Engine.Graphics;

/// <summary>A named set of sprites, looked up by sprite name.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Func<string, Sprite?>? builder;
    private readonly Action<Sprite>? asked;

    /// <param name="name">The atlas's name.</param>
    /// <param name="builder">Makes a sprite on first request (generated content); null for a fixed set.</param>
    /// <param name="asked">Told of each sprite asked for, so that generated content can start painting it.</param>
    public SpriteAtlas(string name, Func<string, Sprite?>? builder = null, Action<Sprite>? asked = null)
    {
        Name = name;
        this.builder = builder;
        this.asked = asked;
    }

    public string Name { get; }

    public void Add(string spriteName, Sprite sprite) => sprites[spriteName] = sprite;

    /// <summary>The sprite of this name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string spriteName) => GetSprite(spriteName, shown: true);

    /// <summary>
    /// The sprite of this name, or null when the atlas has none; with <paramref name="shown"/> false it is only
    /// made ready to be shown (laid out), and the atlas is not told of it.
    /// </summary>
    public Sprite? GetSprite(string spriteName, bool shown)
    {
        if (!sprites.TryGetValue(spriteName, out var s))
        {
            s = builder?.Invoke(spriteName);
            if (s is not null)
            {
                sprites[spriteName] = s;
            }
        }
        if (s is not null && shown)
        {
            asked?.Invoke(s);
        }
        return s;
    }

    public IEnumerable<string> Names => sprites.Keys;
}
