using System.Globalization;
using Engine;
using PF.Graph;

namespace PF.Model;

/// <summary>
/// A panel of the model's exposed parameters, made when it starts: one row per exposed alias
/// with its name, a slider over the parameter's range and a field with its value. Each row's
/// binding is a <see cref="PFRuntimeUIFloatField"/> by GUID. The model previews while a slider is
/// held and builds when it is let go; a value typed into a field is clamped to the range, set and
/// built. Rows follow edits made elsewhere (handles, the other control) while nobody holds them.
/// </summary>
public class PFRuntimeParameterPanel : Behaviour
{
    public PFModel? model;
    /// <summary>The panel's top-left corner: a point of the screen (0..1) and a pixel offset from it.</summary>
    public Vector2 anchor = new(0f, 1f);
    public Vector2 anchoredPosition = new(16f, -16f);
    public float nameWidth = 150f, sliderWidth = 190f, fieldWidth = 80f, rowHeight = 34f;
    public int fontSize = 18;
    public Color background = new(0.08f, 0.1f, 0.14f, 0.72f);
    public Color textColor = new(0.95f, 0.95f, 0.92f, 1f);

    /// <summary>The controls of one exposed parameter.</summary>
    public sealed class Row
    {
        public string name = "";
        public PFRuntimeUIFloatField binding = null!;
        public Label label = null!;
        public Slider slider = null!;
        public InputField field = null!;
        public bool held;
    }

    [NotStored] public List<Row> rows = new();
    [NotStored] public Image? backdrop;

    /// <summary>The width of a row: name, slider and field with their gaps.</summary>
    public float RowWidth => nameWidth + sliderWidth + fieldWidth + 30f;

    public override void Start()
    {
        if (!IsAlive(model)) return;
        float padding = 8f;
        backdrop = Widget<Image>("Backdrop", anchoredPosition, new Vector2(RowWidth, 0f));
        backdrop.color = background;
        backdrop.raycastTarget = true;
        foreach (var alias in model!.exposedParameterAliases)
        {
            var p = alias.parameter ?? model.getParameterByGUID(alias.Guid);
            if (p == null || string.IsNullOrEmpty(alias.Guid))
            {
                Log.Warning($"{name}: the exposed parameter \"{alias.alias}\" has no parameter in model {model.name}; it gets no row");
                continue;
            }
            AddRow(alias.alias ?? p.Name ?? "", alias.Guid!, p, anchoredPosition + new Vector2(padding, -padding - rows.Count * rowHeight));
        }
        backdrop.size = new Vector2(RowWidth + padding, rows.Count * rowHeight + 2f * padding);
        Refresh();
    }

    private void AddRow(string label, string guid, PFParameter p, Vector2 at)
    {
        var row = new Row { name = label };
        var holder = new GameObject("Row " + label);
        holder.transform.SetParent(transform, false);
        row.binding = holder.AddComponent<PFRuntimeUIFloatField>();
        row.binding.model = model;
        row.binding.P_GUID = guid;
        row.binding.P = p;

        float mid = -rowHeight / 2f;
        row.label = Widget<Label>("Name", at + new Vector2(0f, mid), new Vector2(nameWidth, rowHeight), holder, pivotY: 0.5f);
        row.label.text = label;
        row.label.fontSize = fontSize;
        row.label.color = textColor;

        var (min, max) = PFRuntimeUIFloatField.RangeOf(p);
        row.slider = Widget<Slider>("Slider", at + new Vector2(nameWidth + 10f, mid), new Vector2(sliderWidth, rowHeight * 0.6f), holder, pivotY: 0.5f);
        row.slider.minValue = min;
        row.slider.maxValue = max;
        row.slider.wholeNumbers = p.Type == PFParameter.DataType.Int;
        row.slider.onPointerDown.AddListener(_ => row.held = true);
        row.slider.onValueChanged.AddListener(v => row.binding.P_value = v);
        row.slider.onEndEdit.AddListener(_ =>
        {
            row.held = false;
            if (IsAlive(model)) model!.autobuild();
        });

        row.field = Widget<InputField>("Field", at + new Vector2(nameWidth + sliderWidth + 20f, mid), new Vector2(fieldWidth, rowHeight - 6f), holder, pivotY: 0.5f);
        row.field.contentType = InputContentType.DecimalNumber;
        row.field.characterLimit = 8;
        row.field.fontSize = fontSize;
        row.field.onEndEdit.AddListener(text => Submit(row, text));
        rows.Add(row);
    }

    private T Widget<T>(string label, Vector2 at, Vector2 size, GameObject? parent = null, float pivotY = 1f) where T : UIElement
    {
        var go = new GameObject(label);
        go.transform.SetParent(parent != null ? parent.transform : transform, false);
        var w = go.AddComponent<T>();
        w.anchor = anchor;
        w.pivot = new Vector2(0f, pivotY);
        w.anchoredPosition = at;
        w.size = size;
        return w;
    }

    /// <summary>The row of the exposed parameter of that name, or none.</summary>
    public Row? RowOf(string label) => rows.FirstOrDefault(r => r.name == label);

    /// <summary>Sets the row's parameter from typed text, clamped to its range, and builds; text that is no number is logged and changes nothing.</summary>
    public void Submit(Row row, string text)
    {
        var p = row.binding.P;
        if (p == null) return;
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            Log.Warning($"{name}: \"{text}\" is not a number; {row.name} stays {Format(p)}");
            return;
        }
        var (min, max) = PFRuntimeUIFloatField.RangeOf(p);
        row.binding.P_value = Mathf.Clamp(v, min, max);
        if (IsAlive(model)) model!.autobuild();
    }

    public override void Update() => Refresh();

    /// <summary>Puts every row's controls at its parameter's value, except a slider that is held or a field being typed into.</summary>
    public void Refresh()
    {
        foreach (var row in rows)
        {
            var p = row.binding.P;
            if (p == null) continue;
            if (!row.held) row.slider.SetValueWithoutNotify(PFRuntimeUIFloatField.ValueOf(p));
            if (!row.field.isFocused) row.field.SetTextWithoutNotify(Format(p));
        }
    }

    /// <summary>The value as a row shows it: a whole number for an integer, else two decimals at most.</summary>
    public static string Format(PFParameter p) =>
        PFRuntimeUIFloatField.ValueOf(p).ToString(p.Type == PFParameter.DataType.Int ? "0" : "0.##", CultureInfo.InvariantCulture);
}
