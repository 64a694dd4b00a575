namespace Tumblow.Platform.UI;

/// <summary>A page switcher of a component: its selected page decides, per child, what the package says
/// (visibility, position, size, alpha, text, icon).</summary>
public sealed class Controller
{
    private readonly List<string> _pageNames;
    private readonly List<PageBinding> _bindings = new();
    private int _selected;

    public Controller(string name, IEnumerable<string> pageNames, int selected = 0)
    {
        Name = name;
        _pageNames = pageNames.ToList();
        if (_pageNames.Count == 0) throw new UIException($"controller \"{name}\" has no pages");
        _selected = Math.Clamp(selected, 0, _pageNames.Count - 1);
    }

    public string Name { get; }

    public UIComponent? Owner { get; internal set; }

    public int PageCount => _pageNames.Count;

    public IReadOnlyList<string> PageNames => _pageNames;

    /// <summary>The selected page; setting a page outside 0..count-1 throws, naming the controller.</summary>
    public int SelectedIndex
    {
        get => _selected;
        set
        {
            if (value < 0 || value >= _pageNames.Count)
                throw new UIException($"controller \"{Name}\" of {Owner?.FullPath ?? "?"} has pages 0..{_pageNames.Count - 1}, not {value}");
            if (value == _selected) return;
            _selected = value;
            Apply();
        }
    }

    public string SelectedPage
    {
        get => _pageNames[_selected];
        set
        {
            int i = _pageNames.IndexOf(value);
            if (i < 0) throw new UIException($"controller \"{Name}\" of {Owner?.FullPath ?? "?"} has no page \"{value}\"");
            SelectedIndex = i;
        }
    }

    internal void Bind(PageBinding g)
    {
        _bindings.Add(g);
        g.Apply(_selected);
    }

    internal void Apply()
    {
        foreach (var g in _bindings) g.Apply(_selected);
    }
}

/// <summary>The values one page gives one object.</summary>
public sealed class PageValues
{
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Width { get; set; }
    public float? Height { get; set; }
    public float? Alpha { get; set; }
    public string? Text { get; set; }

    /// <summary>A message of the stage's messages shown as the text, in the player's language.</summary>
    public int? Message { get; set; }

    public string? Icon { get; set; }
}

/// <summary>What one controller decides for one object: on which pages it shows, and per-page values.</summary>
/// <remarks>A page with no values of its own gives the values the object was authored with.</remarks>
public sealed class PageBinding
{
    private readonly UIObject _target;
    private readonly bool[]? _shownOn;
    private readonly Dictionary<int, PageValues> _pages;
    private readonly PageValues _defaults;

    internal PageBinding(Controller controller, UIObject target, bool[]? shownOn, Dictionary<int, PageValues> pages)
    {
        Controller = controller;
        _target = target;
        _shownOn = shownOn;
        _pages = pages;
        _defaults = new PageValues
        {
            X = target.X,
            Y = target.Y,
            Width = target.Width,
            Height = target.Height,
            Alpha = target.Alpha,
            Text = target is UIText t ? t.Text : target is UIButton b ? b.Title : null,
            Message = MessageOf(target),
            Icon = target is UILoader l ? l.Url : target is UIButton b2 ? b2.Icon : null,
        };
    }

    public Controller Controller { get; }

    internal void Apply(int page)
    {
        if (_shownOn != null)
        {
            bool shown = page < _shownOn.Length && _shownOn[page];
            // an object may listen to several controllers: it shows only where all of them show it
            _target.PageHidden = !shown || HiddenByOtherBinding();
        }
        if (_pages.Count == 0) return;
        _pages.TryGetValue(page, out var v);
        var set = Set();
        if ((set & Sets.Position) != 0) _target.SetXY(v?.X ?? _defaults.X!.Value, v?.Y ?? _defaults.Y!.Value);
        if ((set & Sets.Size) != 0)
            _target.SetSize(v?.Width ?? _defaults.Width!.Value, v?.Height ?? _defaults.Height!.Value);
        if ((set & Sets.Alpha) != 0) _target.Alpha = v?.Alpha ?? _defaults.Alpha!.Value;
        if ((set & Sets.Text) != 0)
        {
            // a page's own text or message, else what the object was authored with
            var shown = v != null && (v.Text != null || v.Message != null) ? v : _defaults;
            if (shown.Message is int id)
            {
                if (_target is UIText t) t.SetMessage(id);
                else if (_target is UIButton b) b.SetTitleMessage(id);
            }
            else
            {
                string text = shown.Text ?? "";
                if (_target is UIText t) t.Text = text;
                else if (_target is UIButton b) b.Title = text;
            }
        }
        if ((set & Sets.Icon) != 0)
        {
            string? icon = v?.Icon ?? _defaults.Icon;
            if (_target is UILoader l) l.Url = icon;
            else if (_target is UIButton b) b.Icon = icon;
        }
    }

    [Flags]
    private enum Sets
    {
        Position = 1,
        Size = 2,
        Alpha = 4,
        Text = 8,
        Icon = 16,
    }

    /// <summary>What any of the pages sets, in one walk of them that allocates nothing (a button's page changes
    /// at every press and release).</summary>
    private Sets Set()
    {
        Sets set = 0;
        foreach (var p in _pages.Values)
        {
            if (p.X != null || p.Y != null) set |= Sets.Position;
            if (p.Width != null || p.Height != null) set |= Sets.Size;
            if (p.Alpha != null) set |= Sets.Alpha;
            if (p.Text != null || p.Message != null) set |= Sets.Text;
            if (p.Icon != null) set |= Sets.Icon;
        }
        return set;
    }

    private static int? MessageOf(UIObject target)
    {
        int id = target is UIText t ? t.MessageId : target is UIButton b ? b.TitleMessage : UIText.NoMessage;
        return id == UIText.NoMessage ? null : id;
    }

    private bool HiddenByOtherBinding()
    {
        foreach (var g in _target.Gears!)
        {
            if (g == this || g._shownOn == null) continue;
            int p = g.Controller.SelectedIndex;
            if (p >= g._shownOn.Length || !g._shownOn[p]) return true;
        }
        return false;
    }
}
