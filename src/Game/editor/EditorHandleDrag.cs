using System.Numerics;

namespace Nebrix.PatternEditor;

/// <summary>
/// Pointer drags for the editor's handles, which are scene sprites rather than UI: a press that misses the UI
/// and lands on a handle's picture below this object makes that handle's listener receive the drag, as a UI
/// object would, until the pointer is released.
/// </summary>
public class EditorHandleDrag : Behaviour
{
    EventListener? m_drag;
    readonly PointerEventData m_data = new();

    protected override void Update()
    {
        var pos = Input.PointerPosition;
        if (Input.PointerDown)
        {
            m_drag = null;
            if (EventSystem.Current?.IsPointerOverGameObject() ?? false) return;
            m_drag = pick(pos);
            if (m_drag == null) return;
            m_data.PressPosition = m_data.Position = pos;
            m_data.Delta = Vector2.Zero;
            m_data.Dragging = true;
            m_drag.OnBeginDrag(m_data);
            return;
        }
        if (!m_drag.IsAlive()) { m_drag = null; return; }
        if (Input.PointerHeld && pos != m_data.Position)
        {
            m_data.Delta = pos - m_data.Position;
            m_data.Position = pos;
            m_drag!.OnDrag(m_data);
        }
        if (Input.PointerUp || !Input.PointerHeld)
        {
            m_data.Dragging = false;
            m_drag!.OnEndDrag(m_data);
            m_drag = null;
        }
    }

    /// <summary>The last-drawn shown handle whose picture covers the screen point.</summary>
    EventListener? pick(Vector2 screen)
    {
        var cam = NebrixCoord.getGameCamera();
        if (cam == null) return null;
        var p = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1));
        EventListener? hit = null;
        foreach (var l in SceneObject.GetComponentsInChildren<EventListener>(false))
        {
            var sr = l.SceneObject.GetComponent<SpriteRenderer>();
            if (sr == null || !sr.IsActiveAndEnabled || sr.Sprite == null) continue;
            var b = sr.Bounds;
            if (p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y) hit = l;
        }
        return hit;
    }
}
