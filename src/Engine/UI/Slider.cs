/*
 * Turns a pointer position into a number in a range, and draws the track, fill and handle from
 * that number. Press and drag both go through FromPointer, normalizedValue and value to Set, which
 * stores the fitted result and notifies; release only reports the final value. Fit also runs on
 * each read, so changing the limits or wholeNumbers can change what value returns without running
 * an event.
 */
namespace Engine;

/// <summary>
/// A horizontal slider between <see cref="minValue"/> and <see cref="maxValue"/>: pressing or
/// dragging puts the value under the pointer. <see cref="onValueChanged"/> runs on every change,
/// <see cref="onEndEdit"/> with the final value when the pointer is released.
/// </summary>
public sealed class Slider : UIElement
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Color trackColor = new(0.35f, 0.35f, 0.35f, 1f);
    public Color fillColor = new(0.3f, 0.6f, 1f, 1f);
    public Color handleColor = Color.white;
    public readonly UIEvent<float> onValueChanged = new();
    public readonly UIEvent<float> onEndEdit = new();

    [Stored] private float m_Value;

    public Slider() { size = new Vector2(200f, 20f); }

    public float value
    {
        get => Fit(m_Value);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue > minValue ? Mathf.InverseLerp(minValue, maxValue, value) : 0f;
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private float Fit(float v)
    {
        // The limits may be given in either order, and a not-a-number or infinite input becomes
        // the lower one. MathF.Round takes halves to the even number, so 2.5 gives 2.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = float.IsFinite(v) ? Mathf.Clamp(v, lo, hi) : lo;
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        float old = value;
        m_Value = Fit(v);
        if (notify && m_Value != old) onValueChanged.Invoke(m_Value);
    }

    private void FromPointer(Vector2 p)
    {
        var r = screenRect;
        // The width test avoids dividing by zero. With x 100, width 200 and the pointer at 150 the
        // fraction is 0.25; past either end it stays 0 or 1.
        if (r.width > 0f) normalizedValue = Mathf.Clamp01((p.x - r.x) / r.width);
    }

    internal override void PointerDown(PointerEventData e) => FromPointer(e.position);
    internal override void Drag(PointerEventData e) => FromPointer(e.position);
    internal override void PointerUp(PointerEventData e) => onEndEdit.Invoke(value);

    internal override void Draw(List<UIDrawCommand> into)
    {
        var r = screenRect;
        float t = normalizedValue;
        var track = new Rect(r.x, r.y + r.height * 0.35f, r.width, r.height * 0.3f);
        into.Add(new UIDrawCommand(UIDrawKind.Fill, track, trackColor));
        into.Add(new UIDrawCommand(UIDrawKind.Fill, new Rect(track.x, track.y, track.width * t, track.height), interactable ? fillColor : Dim(fillColor, 0.6f)));
        float hw = MathF.Min(r.height, 16f);
        // Centred on the value, so at 0 or 1 half the handle lies outside the rectangle.
        into.Add(new UIDrawCommand(UIDrawKind.Fill, new Rect(r.x + r.width * t - hw * 0.5f, r.y, hw, r.height), handleColor));
    }
}
