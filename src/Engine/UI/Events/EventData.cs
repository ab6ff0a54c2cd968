using System.Numerics;

namespace Nebrix.Engine;

/// <summary>Data passed with every UI event; a handler may mark it used.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }
    public void Use() => Used = true;
    public void Reset() => Used = false;
    /// <summary>The object that has the selection (the focused input field), or null.</summary>
    public SceneObject? SelectedObject => EventSystem.Current?.CurrentSelected;
}

/// <summary>What the raycast found: the graphic under a screen point and its canvas.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public Graphic? Graphic;
    public Canvas? Canvas;
    /// <summary>Draw index inside its canvas (higher is drawn later, above).</summary>
    public int Depth;
    public Vector2 ScreenPosition;
    public readonly bool IsValid => SceneObject != null;
}

/// <summary>One pointer's state as the event system sees it. Positions are screen points, origin bottom-left.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int PointerId;
    public Vector2 Position;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta;
    public Vector2 PressPosition;
    public Vector2 ScrollDelta;
    public float ClickTime;
    public int ClickCount;
    public bool Dragging;
    public bool EligibleForClick;
    public bool UseDragThreshold = true;
    /// <summary>The object under the pointer that received the last enter.</summary>
    public SceneObject? PointerEnter;
    /// <summary>The object that received the press (its down or click handler).</summary>
    public SceneObject? PointerPress;
    /// <summary>The object the press hit, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress;
    /// <summary>The object that receives the drag events.</summary>
    public SceneObject? PointerDrag;
    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;
    public readonly List<SceneObject> Hovered = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    /// <summary>The camera of the canvas that was hit at the press (null for a canvas without camera).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.RenderCamera;
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.RenderCamera;
}
