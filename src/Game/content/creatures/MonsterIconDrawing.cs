namespace Vexaldin.Game.Content;

/// <summary>
/// Draws the 54 monster icons on a background thread, once per process (<see cref="Shared"/>: the icons are the
/// same for every scene and platform), so that the monster screens never
/// build a boss on the main thread to show its picture. Each icon gets a boss of its own, built, drawn and
/// dropped: the 54 boss templates would hold some 70 MB if they were kept. Until an icon is drawn
/// <see cref="Get"/> answers null; an icon the game drew itself meanwhile (<see cref="Offer"/>) is kept and not
/// drawn again.
/// </summary>
public sealed class MonsterIconDrawing
{
    public const string AssetPath = "Atlas/Monster/Drawing";

    /// <summary>The drawing of this process.</summary>
    public static MonsterIconDrawing Shared { get; } = new();

    private readonly Sprite?[] icons = new Sprite?[Bestiary.BossCount];
    private readonly object gate = new();
    private Task? drawing;

    /// <summary>The drawing under way, or done (null before <see cref="Begin"/>).</summary>
    public Task? Drawing => drawing;

    /// <summary>Starts the drawing, once, after <paramref name="delay"/> (so it keeps out of the way of start-up).</summary>
    public void Begin(TimeSpan delay = default)
    {
        lock (gate)
        {
            drawing ??= Task.Run(async () =>
            {
                if (delay > TimeSpan.Zero)
                {
                    await Task.Delay(delay).ConfigureAwait(false);
                }
                DrawAll();
            });
        }
    }

    /// <summary>The icon of monster <paramref name="n"/> when it is drawn, else null.</summary>
    public Sprite? Get(int n) => n >= 1 && n <= icons.Length ? Volatile.Read(ref icons[n - 1]) : null;

    /// <summary>Keeps an icon drawn elsewhere unless one is there already; returns the one kept.</summary>
    public Sprite Offer(int n, Sprite icon) => Interlocked.CompareExchange(ref icons[n - 1], icon, null) ?? icon;

    private void DrawAll()
    {
        for (var n = 1; n <= icons.Length; n++)
        {
            if (Get(n) is not null)
            {
                continue;
            }
            try
            {
                if (CreatureFactory.BuildBoss(n) is { } boss)
                {
                    Offer(n, MonsterIcons.Build(n, boss));
                }
            }
            catch (Exception e)
            {
                // the icon is then drawn on request, as without the drawing
                Log.Warn($"monster icon {n} could not be drawn in the background: {e.Message}");
            }
        }
    }
}
