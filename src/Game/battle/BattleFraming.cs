using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Battle;

/// <summary>
/// Keeps the fight readable while a side panel covers the right of the window: the camera eases out and
/// sideways so the player, the allies and the enemy stand in the free part on the same ground line, the map is
/// held so it still fills the window, and the battle captions that sat over the enemy (its name and bar, the
/// retry button, the banners) slide along. Nothing moves while no panel is open, and a frame at rest costs a
/// look at each panel's flag.
/// </summary>
public sealed class BattleFraming : SimpleStaticMono<BattleFraming>
{
    /// <summary>Reference pixels of the camera's view height at rest (its size 5 shows 10 world units).</summary>
    private const float RestPixelsPerUnit = 72f;

    public Camera2D? battleCamera;
    public CameraEffect? cameraEffect;
    public BattleView? battleView;

    /// <summary>The left edge of the side panels in reference pixels; the fight is framed left of it.</summary>
    public float panelLeft = 700f;

    /// <summary>How much more of the world the camera shows with a panel open (1: as at rest).</summary>
    public float zoomOut = 1.45f;

    /// <summary>The world x that comes to the middle of the free part (between the allies and the enemy).</summary>
    public float focusX = -1.5f;

    /// <summary>The ground line, world y, kept at the same height on screen.</summary>
    public float groundY = -2.25f;

    /// <summary>Seconds the camera takes to move in or out.</summary>
    public float easeSeconds = 0.35f;

    private readonly List<SidePanel> panels = new();
    private readonly List<(RectTransform Rect, Vector2 AtRest, Vector2 Shift)> captions = new();
    private float restOrthographicSize = 5f;
    private float openness;
    private float appliedOpenness = -1f;
    private SceneObject? framedMap;

    /// <summary>0 with every panel closed, 1 with the fight fully framed beside a panel.</summary>
    public float Openness => openness;

    /// <summary>Registers a panel made after the scene started (those of the scene are found at start).</summary>
    public void AddPanel(SidePanel panel)
    {
        if (!panels.Contains(panel))
        {
            panels.Add(panel);
        }
    }

    /// <summary>A caption that slides by <paramref name="shift"/> reference pixels while a panel is open.</summary>
    public void AddCaption(SceneObject caption, Vector2 shift)
    {
        if (caption.GetComponent<RectTransform>() is { } rt)
        {
            captions.Add((rt, rt.anchoredPosition, shift));
        }
    }

    /// <summary>Whether any side panel is showing now.</summary>
    public bool AnyPanelOpen
    {
        get
        {
            for (var i = 0; i < panels.Count; i++)
            {
                if (panels[i].Owner.ActiveInHierarchy)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Where a world point shows on screen, in reference pixels, with the fight fully framed.</summary>
    public Vector2 FramedScreenPoint(Vector3 world)
    {
        var (centre, zoom) = CameraAt(1f);
        var ppu = RestPixelsPerUnit / zoom;
        return new Vector2(640f + (world.X - centre.X) * ppu, 360f - (world.Y - centre.Y) * ppu);
    }

    protected override void Start()
    {
        if (battleCamera is not null)
        {
            restOrthographicSize = battleCamera.orthographicSize;
        }
        foreach (var panel in Owner.Scene!.FindAll<SidePanel>(includeInactive: true))
        {
            AddPanel(panel);
        }
    }

    protected override void FrameTick()
    {
        var target = AnyPanelOpen ? 1f : 0f;
        if (openness != target)
        {
            var step = easeSeconds > 0 ? GameTime.DeltaTime / easeSeconds : 1f;
            openness = target > openness ? MathF.Min(target, openness + step) : MathF.Max(target, openness - step);
        }
        var map = battleView?.curMapObj;
        if (openness == appliedOpenness && ReferenceEquals(map, framedMap))
        {
            return;
        }
        Apply(openness, map);
    }

    /// <summary>Puts camera, map and captions where openness <paramref name="k"/> wants them.</summary>
    public void Apply(float k, SceneObject? map)
    {
        appliedOpenness = k;
        framedMap = map;
        var eased = k * k * (3f - 2f * k);
        var (centre, zoom) = CameraAt(eased);
        if (battleCamera is not null)
        {
            battleCamera.orthographicSize = restOrthographicSize * zoom;
            if (cameraEffect is not null)
            {
                cameraEffect.SetRest(centre);
            }
            else
            {
                battleCamera.Owner.Position = centre;
            }
        }
        if (SceneObject.Alive(map))
        {
            // the map keeps its place on screen: it moves with the camera and grows with the view
            map!.LocalPosition = centre;
            map.LocalScale = new Vector3(zoom, zoom, 1f);
        }
        foreach (var (rect, rest, shift) in captions)
        {
            rect.anchoredPosition = rest + shift * eased;
        }
    }

    // the camera for a framing of k (0 at rest, 1 fully framed): the zoom grows, the focus slides to the
    // middle of the free part, and the ground line stays at its height on screen
    private (Vector3 Centre, float Zoom) CameraAt(float k)
    {
        var zoom = 1f + (zoomOut - 1f) * k;
        var freeCentre = 640f + (panelLeft / 2f - 640f) * k;
        var x = focusX * k + (640f - freeCentre) * zoom / RestPixelsPerUnit;
        var y = groundY * (1f - zoom);
        return (new Vector3(x, y, 0f), zoom);
    }
}
