namespace Vexaldin.Game.Battle;

/// <summary>A two-dimensional point that can be stored.</summary>
[Serializable]
public struct CustomVector2
{
    public float x;
    public float y;

    public CustomVector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public CustomVector2(Vector2 v)
        : this(v.X, v.Y)
    {
    }

    /// <summary>The object's world position, x and y.</summary>
    public CustomVector2(SceneObject obj)
        : this(obj.Position.X, obj.Position.Y)
    {
    }

    public readonly Vector2 ToVector2() => new(x, y);
}
