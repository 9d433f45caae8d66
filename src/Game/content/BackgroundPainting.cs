namespace Vexaldin.Game.Content;

/// <summary>
/// Paints deferred pictures on pool threads when a screen first asks for them, each once at a time, and counts
/// their arrivals so that an open screen can show them. Asking does nothing until <see cref="Enable"/> (the
/// window's warm-up): before that a picture is painted where it is drawn.
/// </summary>
internal sealed class BackgroundPainting
{
    private readonly HashSet<Texture> painting = new(ReferenceEqualityComparer.Instance);
    private volatile bool enabled;
    private int version;

    /// <summary>Changes each time pictures arrive.</summary>
    public int Version => Volatile.Read(ref version);

    public bool Enabled => enabled;

    public void Enable() => enabled = true;

    /// <summary>Pictures arrived by other means (painted at once).</summary>
    public void Arrived() => Interlocked.Increment(ref version);

    /// <summary>Starts painting <paramref name="texture"/> unless it is being painted already.</summary>
    public void Start(Texture texture)
    {
        lock (painting)
        {
            if (!painting.Add(texture))
            {
                return;
            }
        }
        Task.Run(() =>
        {
            try
            {
                texture.Paint();
            }
            catch (Exception)
            {
                // the frame that draws the picture meets the same failure and reports it
            }
            finally
            {
                lock (painting)
                {
                    painting.Remove(texture);
                }
                Arrived();
            }
        });
    }
}
