using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// Fades a subtree as one (popups, transitions) and can make it ignore the pointer or refuse interaction.
/// Groups nest: alphas multiply, and any group that blocks no raycasts or is not interactable rules its subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;

    /// <summary>False: nothing in the subtree stops the pointer; elements behind it take the events.</summary>
    public bool blocksRaycasts = true;

    /// <summary>False: buttons and input fields in the subtree ignore the pointer (they still block it).</summary>
    public bool interactable = true;

    /// <summary>The product of the alphas of the groups on the object and its ancestors.</summary>
    public static float AlphaOf(SceneObject o)
    {
        var a = 1f;
        for (var p = o; p is not null; p = p.Parent)
        {
            // most objects hold no group: their components are not looked at
            if ((p.Roles & ComponentRoles.CanvasGroup) == 0)
            {
                continue;
            }
            var g = p.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                a *= g.alpha;
            }
        }
        return a;
    }

    /// <summary>False when a group on the object or an ancestor is not interactable.</summary>
    public static bool IsInteractable(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if ((p.Roles & ComponentRoles.CanvasGroup) == 0)
            {
                continue;
            }
            var g = p.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.interactable)
            {
                return false;
            }
        }
        return true;
    }
}
