using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Editor;

/// <summary>The page in the window: a tall window shows the design's column (fields, board, tools, top to
/// bottom); from about 4:3 the fields and tools stand in a column at the left, drawn larger as the window allows,
/// and the board takes the rest, its cells as large as fit. Worked out again whenever the window's shape changes.</summary>
public sealed partial class LevelEditor
{
    /// <summary>Width over height from which the page is arranged side by side, as the play page is.</summary>
    public static float WideFrom => ScreenLayout.WideFrom;
    /// <summary>The largest the side column is drawn, and the largest a board cell grows (world units).</summary>
    public const float MostColumnScale = 1.45f, WideMaxCell = 0.85f;
    /// <summary>The least the side column is drawn, and the share of the window's height the board's width aims for.</summary>
    public const float LeastColumnScale = 0.8f, BoardShare = 0.85f;

    private SceneObject? _boardArea, _fieldsPart, _toolsPart;
    private float _gridW = GridMaxW, _gridH = GridTop - GridBottom, _gridMaxCell = GridMaxCell;
    private float _arrangedFor = -1;
    /// <summary>How much taller the checks' panel is than in the tall column (local units of the tools).</summary>
    private float _checksExtra;
    /// <summary>The command buttons and the status line, which sit under the checks, at the heights they were built at.</summary>
    private readonly List<(SceneObject o, float y)> _underChecks = new();

    /// <summary>The page is arranged side by side.</summary>
    public bool Wide { get; private set; }

    // the design column's parts, by the height they were built at
    private const float FieldsFrom = 1.3f, ToolsTo = -1.3f, FieldsTop = 4.0f, FieldsBottom = 1.28f, ToolsTop = -1.36f, ToolsBottom = -4.0f;

    /// <summary>Puts the page's pieces into three parts that can be moved as wholes: the fields, the board with what
    /// opens over it, and the tools under it.</summary>
    private void BuildLayout()
    {
        _fieldsPart = new SceneObject("Fields", View);
        _boardArea = new SceneObject("BoardArea", View);
        _toolsPart = new SceneObject("ToolsPart", View);
        foreach (var o in View.Children.ToList())
        {
            if (o == _fieldsPart || o == _boardArea || o == _toolsPart) continue;
            if (o == _grid || o == _cells || o == _simPanel || o == _picker) o.SetParent(_boardArea);
            else if (o == _checks) o.SetParent(_toolsPart);
            else if (o.Name is "Background" or "Question" or "FileList") continue;
            else if (o.LocalPosition.Y >= FieldsFrom) o.SetParent(_fieldsPart);
            else if (o.LocalPosition.Y <= ToolsTo) o.SetParent(_toolsPart);
        }
        foreach (var o in _toolsPart.Children)
            if (o.LocalPosition.Y < ChecksBottom) _underChecks.Add((o, o.LocalPosition.Y));
        _arrangedFor = -1;
        Arrange();
    }

    /// <summary>The checks' panel grows down by <paramref name="extra"/>, the buttons and the status line with it.</summary>
    private void StretchChecks(float extra)
    {
        _checksExtra = extra;
        foreach (var (o, y) in _underChecks) o.LocalPosition = o.LocalPosition with { Y = y - extra };
        if (_toolsPart!.Children.FirstOrDefault(c => c.Name == "ChecksPanel") is { } panel)
        {
            panel.LocalPosition = panel.LocalPosition with { Y = (ChecksTop + ChecksBottom - extra) / 2 };
            var sr = panel.GetComponent<SpriteRenderer>()!;
            sr.Size = sr.Size with { Y = ChecksTop - ChecksBottom + extra };
        }
        RefreshChecks();
    }

    /// <summary>Places the parts for the window's present shape; nothing is done while the shape stays the same.</summary>
    private void Arrange()
    {
        if (_boardArea == null || _fieldsPart == null || _toolsPart == null) return;
        var cam = Scene.Camera;
        float aspect = cam.aspect, halfH = cam.orthographicSize, halfW = halfH * aspect;
        if (aspect == _arrangedFor) return;
        _arrangedFor = aspect;
        Wide = aspect >= WideFrom;
        var centre = new Vector3(cam.gameObject.WorldPosition.X, cam.gameObject.WorldPosition.Y, 0);
        if (!Wide)
        {
            _fieldsPart.LocalPosition = _toolsPart.LocalPosition = _boardArea.LocalPosition = Vector3.Zero;
            _fieldsPart.LocalScale = _toolsPart.LocalScale = Vector3.One;
            (_gridW, _gridH, _gridMaxCell) = (GridMaxW, GridTop - GridBottom, GridMaxCell);
            StretchChecks(0);
        }
        else
        {
            float w = 2 * halfW, h = 2 * halfH, margin = 0.08f;
            // the column of fields over tools: what is left beside a board about as wide as the window is tall,
            // never much smaller than the tall column, nor taller than the window
            float tall = (FieldsTop - FieldsBottom) + (ToolsTop - ToolsBottom) + 0.05f;
            float s = Math.Clamp((w - BoardShare * h) / CoordinateSystem.Game_Width, LeastColumnScale, MathF.Min(MostColumnScale, (h - 2 * margin) / tall));
            float colW = CoordinateSystem.Game_Width * s, left = centre.X - halfW + margin;
            float x = left + colW / 2, top = centre.Y + halfH - margin;
            _fieldsPart.LocalScale = _toolsPart.LocalScale = new Vector3(s, s, 1);
            _fieldsPart.LocalPosition = new Vector3(x, top - FieldsTop * s, 0);
            float fieldsBottom = top - (FieldsTop - FieldsBottom) * s;
            _toolsPart.LocalPosition = new Vector3(x, fieldsBottom - 0.05f - ToolsTop * s, 0);
            // what height the column leaves below goes to the checks, so more of them show
            float below = _toolsPart.LocalPosition.Y + ToolsBottom * s - (centre.Y - halfH + margin);
            StretchChecks(MathF.Max(0, below / s));
            // the board in the rest, centred there
            float boardLeft = left + colW + margin, boardW = centre.X + halfW - margin - boardLeft;
            _boardArea.LocalPosition = new Vector3(boardLeft + boardW / 2, centre.Y - (GridTop + GridBottom) / 2, 0);
            (_gridW, _gridH, _gridMaxCell) = (boardW - 0.2f, h - 2 * margin - 0.3f, WideMaxCell);
        }
        // the sky behind reaches the window's edges
        if (View.Children.FirstOrDefault(c => c.Name == "Background") is { } sky)
        {
            float k = MathF.Max(1f, 2 * halfW / CoordinateSystem.Game_Width);
            sky.LocalScale = new Vector3(k, k, 1);
        }
        RefreshBoard();
        RefreshPicker();
    }
}
