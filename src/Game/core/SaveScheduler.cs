namespace Vexaldin.Game.Core;

/// <summary>
/// When the records are written. The screens and the battle ask for a save where a change must last; the asks
/// of one frame become one write at the frame's end (after input, the fixed steps, the frame tick and drawing),
/// so a frame that pays a wave and buys an upgrade writes once. Asking for the whole registry covers the asks
/// for single records. Nothing asked for is dropped: quitting, going to the background and the scene's end write
/// what is still waiting. How a save is written stays with <see cref="DataBaseRoot.SaveUserDataAll"/>.
/// </summary>
public sealed class SaveScheduler
{
    private readonly GameRecords game;
    private readonly Action firstAsk;
    private bool all;
    private readonly List<Type> records = new();

    /// <summary>A scheduler over the records of <paramref name="game"/>; <paramref name="firstAsk"/> runs at the first ask after a write.</summary>
    public SaveScheduler(GameRecords game, Action firstAsk)
    {
        this.game = game;
        this.firstAsk = firstAsk;
    }

    /// <summary>Whether a save waits for the frame's end.</summary>
    public bool Pending => all || records.Count > 0;

    /// <summary>Every record, written and flushed at the frame's end.</summary>
    public void RequestAll()
    {
        var first = !Pending;
        all = true;
        if (first)
        {
            firstAsk();
        }
    }

    /// <summary>
    /// One record's text, put into the store at the frame's end; the store is flushed by the next whole save. The
    /// kind of record is what is kept: a cloud load that replaces the records before the frame ends has its own
    /// records written, never the ones it replaced.
    /// </summary>
    public void Request(UserDataBase record)
    {
        var kind = record.GetType();
        if (records.Contains(kind))
        {
            return;
        }
        var first = !Pending;
        records.Add(kind);
        if (first)
        {
            firstAsk();
        }
    }

    /// <summary>Writes what the frame asked for, once; nothing when nothing was asked.</summary>
    public void Flush()
    {
        if (all)
        {
            SaveAllNow();
            return;
        }
        if (records.Count == 0)
        {
            return;
        }
        foreach (var r in DataBaseRoot.Newest(game.All))
        {
            if (records.Contains(r.GetType()))
            {
                r.Save();
            }
        }
        records.Clear();
    }

    /// <summary>Every record at once, with whatever was waiting (quit, background, the auto-save).</summary>
    public void SaveAllNow()
    {
        all = false;
        records.Clear();
        DataBaseRoot.SaveUserDataAll();
    }

    /// <summary>
    /// The scheduler of the scene of <paramref name="context"/>, or none in a scene without a running main system
    /// (a tool's, a test's): then an ask is written at once, so it is not lost.
    /// </summary>
    public static SaveScheduler? Of(GameContext context) => context.Main is { } main && SceneObject.Alive(main.Owner) ? main.Saves : null;

    /// <summary>Asks the scene's scheduler for a whole save, or saves at once when there is none.</summary>
    public static void AskAll(GameContext context)
    {
        if (Of(context) is { } s)
        {
            s.RequestAll();
        }
        else
        {
            DataBaseRoot.SaveUserDataAll();
        }
    }

    /// <summary>Every record now, with what the scene's scheduler held (records that must be on disk before the scene goes on).</summary>
    public static void SaveAllNow(GameContext context)
    {
        if (Of(context) is { } s)
        {
            s.SaveAllNow();
        }
        else
        {
            DataBaseRoot.SaveUserDataAll();
        }
    }

    /// <summary>Asks the scene's scheduler to write one record, or writes it at once when there is none.</summary>
    public static void Ask(GameContext context, UserDataBase record)
    {
        if (Of(context) is { } s)
        {
            s.Request(record);
        }
        else
        {
            record.Save();
        }
    }
}
