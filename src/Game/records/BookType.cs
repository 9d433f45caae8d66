// Stored classes live in the global namespace: the save format names them without a namespace.

/// <summary>The two kinds of collection book.</summary>
public enum BookType
{
    Enemy = 0,
    Boss = 1,
}
