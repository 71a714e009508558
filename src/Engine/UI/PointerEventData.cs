namespace Engine;

/// <summary>What a widget's pointer handlers are told; positions in screen pixels, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    /// <summary>0 primary, 1 secondary, 2 middle.</summary>
    public int button;
    public int clickCount;
    /// <summary>The object of the widget that took the press.</summary>
    public GameObject? pointerPress;
    /// <summary>The object of the widget under the pointer now.</summary>
    public GameObject? pointerEnter;
}

/// <summary>A component on a widget's object that wants the pointer press on that widget.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>A component on a widget's object that wants the release after a press on that widget.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
