using System.Numerics;

namespace Tumblow.Platform.UI;

public enum ButtonMode
{
    /// <summary>A plain push button.</summary>
    Common,

    /// <summary>Two states: each click flips <see cref="UIButton.Selected"/> before the handlers run.</summary>
    Check,
}

/// <summary>A component that clicks: a title (its child "title"), an icon (its child "icon"), a selected state,
/// and its own controllers, transitions and children. A controller named "button" follows the press
/// ("up", "down" pages) when the package gives one.</summary>
public class UIButton : UIComponent
{
    private string? _title;
    private string? _icon;
    private bool _selected;

    public UIButton()
    {
        Opaque = true;
    }

    public ButtonMode Mode { get; set; }

    public string Title
    {
        get => TryGetChild("title") is UIText t ? t.Text : _title ?? "";
        set
        {
            _title = value;
            if (TryGetChild("title") is UIText t) t.Text = value;
        }
    }

    public string Text { get => Title; set => Title = value; }

    /// <summary>Shows message <paramref name="id"/> of the stage's messages as the title, now and after every
    /// change of language (see <see cref="UIText.SetMessage(int)"/>).</summary>
    /// <exception cref="UIException">the button has no title text.</exception>
    public void SetTitleMessage(int id) => TitleText.SetMessage(id);

    /// <summary>The message the title shows, or <see cref="UIText.NoMessage"/>.</summary>
    public int TitleMessage => TryGetChild("title") is UIText t ? t.MessageId : UIText.NoMessage;

    private UIText TitleText =>
        TryGetChild("title") as UIText ?? throw new UIException($"{FullPath} has no text \"title\" to show a message in");

    /// <summary>A picture url ("ui://MainWnd/item_4") shown by the child "icon"; null clears it.</summary>
    public string? Icon
    {
        get => TryGetChild("icon") is UILoader l ? l.Url : _icon;
        set
        {
            _icon = value;
            if (TryGetChild("icon") is UILoader l) l.Url = value;
        }
    }

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            UpdateButtonPage(false);
        }
    }

    internal void UpdateButtonPage(bool pressed)
    {
        var c = TryGetController("button");
        if (c == null) return;
        string page = pressed || _selected ? "down" : "up";
        if (c.PageNames.Contains(page)) c.SelectedPage = page;
    }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A text field: colour, size, alignment and the colour markup "[color=#RRGGBB]...[/color]".</summary>
/// <remarks>A text longer than its box is drawn smaller until it fits (translations run long), unless
/// <see cref="ShrinkToFit"/> is off. A text the player reads names a message of the stage's
/// <see cref="Stage.Messages"/> (<see cref="SetMessage(int)"/>, <c>msg="N"</c> in the package) and follows it
/// when the language changes; setting <see cref="Text"/> or a number puts a fixed text in its place.</remarks>
public class UIText : UIObject
{
    /// <summary>The <see cref="MessageId"/> of a text that names no message.</summary>
    public const int NoMessage = -1;

    private string _text = "";
    private UIColor _color = UIColor.Black;
    private float _fontSize = 24;
    private IReadOnlyList<TextRun>? _runs;
    private int _version;

    // set by SetNumber: the text is this number, written out only when the text is next read
    private int _number;
    private bool _numberUnwritten, _isNumber;

    // set by SetMessage: the text is this message (with this number in its place), read again when the
    // messages change
    private int _messageId = NoMessage;
    private int _messageValue;
    private bool _messageHasValue;
    private int _messageRead;

    public string Text
    {
        get
        {
            ReadMessage();
            if (_numberUnwritten)
            {
                _text = _number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _numberUnwritten = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            _messageId = NoMessage;
            if (value == Text) return;
            _text = value;
            _isNumber = false;
            _runs = null;
            _version++;
        }
    }

    /// <summary>The message the text shows, or <see cref="NoMessage"/>.</summary>
    public int MessageId => _messageId;

    /// <summary>The number a message's "{0}" shows, when it has one.</summary>
    public int? MessageValue => _messageId != NoMessage && _messageHasValue ? _messageValue : null;

    /// <summary>Shows message <paramref name="id"/> of the stage's messages, now and after every change of
    /// language.</summary>
    public void SetMessage(int id) => NameMessage(id, 0, false);

    /// <summary>Shows message <paramref name="id"/> with <paramref name="value"/> in its place "{0}" (in
    /// Western digits), now and after every change of language.</summary>
    public void SetMessage(int id, int value) => NameMessage(id, value, true);

    private void NameMessage(int id, int value, bool hasValue)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), id, "a message number is 0 or more");
        if (id == _messageId && value == _messageValue && hasValue == _messageHasValue) return;
        _numberUnwritten = false;
        _messageId = id;
        _messageValue = value;
        _messageHasValue = hasValue;
        _messageRead = 0;
        ReadMessage();
    }

    private void ReadMessage()
    {
        if (_messageId == NoMessage) return;
        var source = Stage.TryCurrent?.Messages;
        if (source == null || !source.Ready || source.Generation == _messageRead) return;
        _messageRead = source.Generation;
        string text = _messageHasValue ? source.Text(_messageId, _messageValue) : source.Text(_messageId);
        if (text == _text) return;
        _text = text;
        _runs = null;
        _version++;
    }

    /// <summary>Shows a whole number in Western digits, as <c>Text = value.ToString(InvariantCulture)</c> does.</summary>
    /// <remarks>The text is written out only when it is read (a drawing host reads it once per change), so a
    /// counter that rolls every few frames builds no string where nothing draws it.</remarks>
    public void SetNumber(int value)
    {
        if (_messageId != NoMessage) Text = "";
        if (_numberUnwritten ? value == _number : ShowsNumber(_text, value)) return;
        _number = value;
        _numberUnwritten = true;
        _isNumber = true;
        _runs = null;
        _version++;
    }

    /// <summary>The number the text shows when it was set by <see cref="SetNumber"/>, without writing it out
    /// (a renderer that draws digits one by one needs no string).</summary>
    public bool TryGetNumber(out int value)
    {
        value = _number;
        return _isNumber;
    }

    /// <summary>Whether there is no text, without writing out a number.</summary>
    public bool IsEmpty => !_isNumber && _text.Length == 0;

    private static bool ShowsNumber(string text, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return text.AsSpan().SequenceEqual(digits[..n]);
    }

    /// <summary>The colour of text outside markup.</summary>
    public UIColor Color
    {
        get => _color;
        set
        {
            if (value == _color) return;
            _color = value;
            _runs = null;
            _version++;
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value == _fontSize) return;
            _fontSize = value;
            _version++;
        }
    }

    public TextAlign Align { get; set; } = TextAlign.Left;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    public bool Bold { get; set; }

    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Breaks the text into lines at the width of its box (between words; between any two CJK
    /// characters); what still does not fit is then shrunk.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Whether "[color=...]" markup is read (on by default).</summary>
    public bool Markup { get; set; } = true;

    /// <summary>Changes with every change that needs the text drawn again (a change of language included).</summary>
    public int Version
    {
        get
        {
            ReadMessage();
            return _version;
        }
    }

    /// <summary>The text cut into runs of one colour, markup read.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= Markup ? TextMarkup.Parse(Text, _color) : new[] { new TextRun(Text, _color) };
}

/// <summary>A picture of the package.</summary>
public class UIImage : UIObject
{
    private string? _url;

    public string? Url
    {
        get => _url;
        set
        {
            _url = value;
            Item = value == null ? null : PackageSet.GetItemByUrl(value);
        }
    }

    public PackageItem? Item { get; private set; }

    /// <summary>Multiplied with the picture's colours.</summary>
    public UIColor Color { get; set; } = UIColor.White;

    /// <summary>The size its picture is rasterised at, in design units, when that is not its box's: the bar of a
    /// progress bar is rasterised once at its full length and drawn stretched to the value, instead of again at
    /// every length it passes through.</summary>
    public System.Numerics.Vector2? RasterSize { get; set; }
}

/// <summary>Shows the package picture at <see cref="Url"/> ("ui://MainWnd/NAME"), fitted into its box and centred.</summary>
public class UILoader : UIObject
{
    private string? _url;

    public string? Url
    {
        get => _url;
        set
        {
            _url = string.IsNullOrEmpty(value) ? null : value;
            Item = _url == null ? null : PackageSet.GetItemByUrl(_url);
        }
    }

    public string? Icon { get => Url; set => Url = value; }

    public PackageItem? Item { get; private set; }

    public UIColor Color { get; set; } = UIColor.White;

    /// <summary>Stretch the picture to the box instead of keeping its proportions.</summary>
    public bool Stretch { get; set; }

    /// <summary>The rectangle the picture fills, in the loader's space.</summary>
    public (float X, float Y, float W, float H) ContentRect()
    {
        if (Item == null || Stretch || Item.Width <= 0 || Item.Height <= 0) return (0, 0, Width, Height);
        float s = MathF.Min(Width / Item.Width, Height / Item.Height);
        float w = Item.Width * s, h = Item.Height * s;
        return ((Width - w) / 2, (Height - h) / 2, w, h);
    }
}

public enum ShapeKind
{
    Rect,
    Ellipse,
}

/// <summary>Simple art: a rectangle (rounded or not) or an ellipse, filled and outlined.</summary>
public class UIShape : UIObject
{
    public ShapeKind Shape { get; set; }

    public UIColor Fill { get; set; } = UIColor.White;

    public UIColor Stroke { get; set; } = new(0, 0, 0, 0);

    public float StrokeWidth { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>Fill colour by another name, so that transitions and the game can key "color" on any object.</summary>
    public UIColor Color { get => Fill; set => Fill = value; }
}

/// <summary>Draws simple shapes for an object hosted in a <see cref="UIHolder"/>, in the holder's space.</summary>
public interface IPainter
{
    void FillCircle(Vector2 centre, float radius, UIColor color);

    void FillRect(float x, float y, float width, float height, UIColor color);

    /// <summary>A soft round light, brightest at its centre and gone at <paramref name="radius"/>, added to what
    /// is drawn below it (overlapping lights grow brighter, never darker).</summary>
    void Glow(Vector2 centre, float radius, UIColor color);
}

/// <summary>An engine object drawn inside the UI (the fireworks).</summary>
public abstract class HostedObject
{
    /// <summary>Switched off, it is neither updated nor drawn.</summary>
    public bool Active { get; set; } = true;

    public abstract void Update(float deltaTime);

    public abstract void Draw(IPainter painter);
}

/// <summary>A placeholder that hosts a custom-drawn engine object.</summary>
public class UIHolder : UIObject
{
    private HostedObject? _hosted;

    public UIHolder()
    {
        Touchable = false;
    }

    public HostedObject? Hosted
    {
        get => _hosted;
        set
        {
            _hosted = value;
            Stage.TryCurrent?.TrackHolder(this);
        }
    }

    public void SetNativeObject(HostedObject? hosted) => Hosted = hosted;
}

/// <summary>A bar that fills from the left: the child "bar" is stretched to the value.</summary>
/// <remarks>While a tween to a value runs, <see cref="Value"/> already reads as its target; the bar shows
/// <see cref="DisplayValue"/>.</remarks>
public class UIProgressBar : UIComponent
{
    private double _value;
    private float _barFull = -1;
    private TweenRun? _tween;

    public double Min { get; set; }

    public double Max { get; set; } = 100;

    public double Value
    {
        get => _value;
        set
        {
            // a value set outright ends a running tween where it is
            _tween?.Kill();
            _tween = null;
            _value = value;
            DisplayValue = value;
        }
    }

    public double DisplayValue
    {
        get => _display;
        internal set
        {
            _display = value;
            UpdateBar();
        }
    }

    private double _display;

    public TweenRun TweenValue(double value, float duration) => TweenValue(value, duration, null);

    /// <summary>As <see cref="TweenValue(double, float)"/>, run on <paramref name="spare"/> (a run of the caller's
    /// own that it no longer watches) when that has ended and left the stage.</summary>
    public TweenRun TweenValue(double value, float duration, TweenRun? spare)
    {
        _tween?.Kill();
        double from = _display;
        _value = value;
        _tween = Tweens.Start(this, TweenProperty.ProgressValue, new((float)from, 0), new((float)value, 0), duration, spare);
        return _tween;
    }

    internal override void ApplyTweenValue(TweenProperty p, Vector2 v)
    {
        if (p == TweenProperty.ProgressValue) DisplayValue = v.X;
        else base.ApplyTweenValue(p, v);
    }

    internal void UpdateBar()
    {
        if (TryGetChild("bar") is not { } bar) return;
        if (_barFull < 0) _barFull = bar.Width;
        if (bar is UIImage picture) picture.RasterSize = new Vector2(_barFull, bar.Height);
        double span = Max - Min;
        double t = span <= 0 ? 0 : Math.Clamp((_display - Min) / span, 0, 1);
        bar.Width = (float)(_barFull * t);
    }
}

/// <summary>A frame-by-frame animation of package pictures.</summary>
public class UIMovieClip : UIObject
{
    private int _frame;
    private bool _playing = true;
    private int _start, _end = -1, _times, _endAt = -1;
    private float _time;

    public List<PackageItem> Frames { get; } = new();

    /// <summary>Seconds per frame.</summary>
    public float Interval { get; set; } = 0.1f;

    public UIColor Color { get; set; } = UIColor.White;

    public int FrameCount => Frames.Count;

    public int Frame
    {
        get => _frame;
        set => _frame = Frames.Count == 0 ? 0 : Math.Clamp(value, 0, Frames.Count - 1);
    }

    public PackageItem? CurrentItem => Frames.Count == 0 ? null : Frames[Math.Clamp(_frame, 0, Frames.Count - 1)];

    public bool Playing
    {
        get => _playing;
        set
        {
            _playing = value;
            if (value) Stage.TryCurrent?.TrackClip(this);
        }
    }

    /// <summary>Called when a counted play ends; add to it, or set it to replace what was there.</summary>
    public UIEventSlot OnPlayEnd { get; } = new();

    /// <summary>Plays from frame <paramref name="start"/> to <paramref name="end"/> (-1: the last),
    /// <paramref name="times"/> times (0: for ever), then rests on <paramref name="endAt"/> (-1: the end frame).</summary>
    public void SetPlaySettings(int start = 0, int end = -1, int times = 0, int endAt = -1)
    {
        _start = start;
        _end = end;
        _times = times;
        _endAt = endAt;
        _time = 0;
        Frame = start;
        Playing = true;
    }

    /// <summary>One frame step; returns false once the clip has stopped.</summary>
    internal bool Advance(float dt)
    {
        if (!_playing || Frames.Count == 0) return _playing && Frames.Count > 0;
        _time += dt;
        while (_time >= Interval && _playing)
        {
            _time -= Interval;
            int last = _end < 0 || _end >= Frames.Count ? Frames.Count - 1 : _end;
            if (_frame < last)
            {
                _frame++;
                continue;
            }
            if (_times == 0)
            {
                _frame = _start;
                continue;
            }
            _times--;
            if (_times > 0)
            {
                _frame = _start;
                continue;
            }
            _playing = false;
            _frame = _endAt < 0 ? last : Math.Clamp(_endAt, 0, Frames.Count - 1);
            var ctx = Stage.TryCurrent?.SharedContext ?? new UIEvent();
            ctx.Reset(this, default);
            ctx.Sender = this;
            OnPlayEnd.Call(ctx);
        }
        return _playing;
    }
}

public enum ListLayout
{
    /// <summary>One item under the other.</summary>
    Column,

    /// <summary>One item beside the other.</summary>
    Row,
}

/// <summary>A list of items made from a package component, laid out in a column or a row, with a pool that items
/// are taken from and returned to. Not virtual: an item's index is its child index.</summary>
public class UIList : UIComponent
{
    private readonly Dictionary<string, Stack<UIObject>> _pool = new();
    private float _scrollY;

    /// <summary>The url of the item used when none is named ("ui://MainWnd/TipItem").</summary>
    public string? DefaultItem { get; set; }

    /// <summary>Draws a row: called with its index and the row object.</summary>
    public Action<int, UIObject>? ItemRenderer { get; set; }

    public ListLayout Layout { get; set; } = ListLayout.Column;

    public float LineGap { get; set; }

    /// <summary>Scrolls with the mouse wheel when the items do not fit (only the panels that need it).</summary>
    public bool Scrollable { get; set; }

    public float ScrollY
    {
        get => _scrollY;
        set => _scrollY = Math.Clamp(value, 0, MathF.Max(0, ContentHeight - Height));
    }

    public override Vector2 ScrollOffset => new(0, _scrollY);

    public float ContentHeight { get; private set; }

    /// <summary>Setting it makes or returns items until there are that many, then calls the renderer for every row.</summary>
    public int NumItems
    {
        get => NumChildren;
        set
        {
            if (value < 0) throw new UIException($"{FullPath}: item count {value}");
            while (NumChildren > value) RemoveChildToPoolAt(NumChildren - 1);
            while (NumChildren < value) AddItemFromPool();
            if (ItemRenderer != null)
                for (int i = 0; i < NumChildren; i++) ItemRenderer(i, GetChildAt(i));
        }
    }

    /// <summary>An item from the pool, or a new one made from the package; not yet added.</summary>
    public UIObject GetFromPool(string? url = null)
    {
        url ??= DefaultItem ?? throw new UIException($"{FullPath} has no default item");
        if (_pool.TryGetValue(url, out var stack) && stack.Count > 0)
        {
            var o = stack.Pop();
            o.Visible = true;
            return o;
        }
        return PackageSet.CreateObjectFromUrl(url);
    }

    public void ReturnToPool(UIObject item)
    {
        string url = item.SourceUrl ?? DefaultItem ?? "";
        if (!_pool.TryGetValue(url, out var stack)) _pool[url] = stack = new Stack<UIObject>();
        if (!stack.Contains(item)) stack.Push(item);
    }

    public int PoolCount(string? url = null) =>
        _pool.TryGetValue(url ?? DefaultItem ?? "", out var s) ? s.Count : 0;

    /// <summary>Takes an item from the pool and adds it last.</summary>
    public UIObject AddItemFromPool(string? url = null) => AddChild(GetFromPool(url));

    public void RemoveChildToPool(UIObject child)
    {
        RemoveChild(child);
        ReturnToPool(child);
    }

    public void RemoveChildToPoolAt(int index) => RemoveChildToPool(GetChildAt(index));

    public void RemoveChildrenToPool()
    {
        while (NumChildren > 0) RemoveChildToPoolAt(NumChildren - 1);
    }

    protected override void OnChildrenChanged() => DoLayout();

    /// <summary>Places the items one after the other.</summary>
    public void DoLayout()
    {
        float pos = 0;
        for (int i = 0; i < NumChildren; i++)
        {
            var c = Children[i];
            if (Layout == ListLayout.Column)
            {
                c.SetXY(0, pos);
                pos += c.Height + LineGap;
            }
            else
            {
                c.SetXY(pos, 0);
                pos += c.Width + LineGap;
            }
        }
        ContentHeight = Layout == ListLayout.Column ? MathF.Max(0, pos - LineGap) : Height;
        ScrollY = _scrollY;
    }
}

/// <summary>A window on the stage: a content pane, a first-show initialisation hook, and, when modal, it
/// takes all input over its box from the layers below.</summary>
public class UIWindow : UIComponent
{
    private UIComponent? _content;
    private bool _inited;

    public UIComponent? ContentPane
    {
        get => _content;
        set
        {
            if (_content != null) RemoveChild(_content);
            _content = value;
            if (value != null)
            {
                AddChild(value);
                if (Width == 0 && Height == 0) SetSize(value.Width, value.Height);
            }
        }
    }

    public bool Modal
    {
        get => Opaque;
        set => Opaque = value;
    }

    public bool IsShowing => Parent != null;

    /// <summary>Called once, when the window is first shown.</summary>
    protected virtual void OnInit() { }

    /// <summary>Called every time the window is shown.</summary>
    protected virtual void OnShown() { }

    public void Show()
    {
        Stage.Current.Root.AddChild(this);
        if (!_inited)
        {
            _inited = true;
            OnInit();
        }
        OnShown();
    }

    public void Hide() => RemoveFromParent();

    /// <summary>Sizes the window (and its content pane) to the whole design root.</summary>
    public void MakeFullScreen()
    {
        var root = Stage.Current.Root;
        SetSize(root.Width, root.Height);
        _content?.SetSize(root.Width, root.Height);
    }

    public void Center()
    {
        var root = Stage.Current.Root;
        SetXY(MathF.Round((root.Width - Width) / 2), MathF.Round((root.Height - Height) / 2));
    }
}
