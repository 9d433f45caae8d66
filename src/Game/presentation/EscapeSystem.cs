using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>A close entry of the back-key list: equal entries refer to the same view.</summary>
public readonly struct EscapeAction : IEquatable<EscapeAction>
{
    public EscapeAction(IEscapeView view) => View = view;

    public IEscapeView View { get; }

    /// <summary>Closes the view (its most derived close).</summary>
    public void Invoke() => View.Close();

    public bool Equals(EscapeAction other) => ReferenceEquals(View, other.View);

    public override bool Equals(object? obj) => obj is EscapeAction a && Equals(a);

    public override int GetHashCode() => View is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(View);
}

/// <summary>
/// The back key. Open back-closable views stand in <see cref="escapeActions"/> in the order they were opened;
/// each release of Escape closes the newest one, and with none open it opens the exit popup. While one of
/// <see cref="waitScreens"/> shows (the lock screen of a cloud transfer, the fade of a scene change) the key does
/// nothing: what it would close or open lies under the cover, out of the player's reach.
/// </summary>
public sealed class EscapeSystem : SimpleStaticMono<EscapeSystem>
{
    public readonly List<EscapeAction> escapeActions = new();

    /// <summary>Roots of the screens that cover the whole game while active (scene settings).</summary>
    public readonly List<SceneObject> waitScreens = new();

    /// <summary>Appends the entry unless the same view is listed already (it keeps its place).</summary>
    public void AddView(EscapeAction a)
    {
        if (!escapeActions.Contains(a))
        {
            escapeActions.Add(a);
        }
    }

    /// <summary>Removes the entry of that view, if listed.</summary>
    public void RemoveView(EscapeAction a) => escapeActions.Remove(a);

    protected override void FrameTick()
    {
        // on the release, as a phone's back key acts
        if (Platform.Current.Input.GetKeyUp(Key.Escape))
        {
            OnBackKey();
        }
    }

    /// <summary>What one back key (one release of Escape) does.</summary>
    public void OnBackKey()
    {
        if (WaitScreenShows())
        {
            return;
        }
        if (escapeActions.Count == 0)
        {
            Context.View<EscapePopupView>()?.Open();
            return;
        }
        escapeActions[^1].Invoke();
    }

    private bool WaitScreenShows()
    {
        foreach (var cover in waitScreens)
        {
            if (cover.ActiveInHierarchy)
            {
                return true;
            }
        }
        return false;
    }
}
