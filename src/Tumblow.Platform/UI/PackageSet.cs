/*
 * Reads UI packages from disk, checks them, and makes UI objects from their component files. Load
 * fills a package with items (pictures with their size, components with their parsed XML), then
 * has Builder build each component once as a check, and after that lists the package and raises
 * Read. AddPackage runs Load itself or waits for the task that Preload started, and then registers
 * the package by name. CreateObject later sends the same XML through the same Builder, this time
 * with clips and transitions allowed to start. The registry and the preload table have no lock and
 * belong to the calling thread, while the list of packages read is shared with workers under
 * ReadLock.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;

namespace Tumblow.Platform.UI;

/// <summary>
/// Chosen from the file extension in LoadItems. It decides which half of PackageItem is filled: a
/// picture gets Width and Height, a component gets Root.
/// </summary>
public enum PackageItemKind
{
    Picture,
    Component,
}

/// <summary>One item of a package: a picture (SVG or PNG) or a component (XML).</summary>
public sealed class PackageItem
{
    /// <summary>
    /// Leaves the size and Root unset; LoadItems fills in the one that fits the kind before it
    /// stores the item.
    /// </summary>
    internal PackageItem(PackageSet package, string name, PackageItemKind kind, string filePath, string displayFile)
    {
        Package = package;
        Name = name;
        Kind = kind;
        FilePath = filePath;
        DisplayFile = displayFile;
    }

    public PackageSet Package { get; }

    /// <summary>
    /// The file name without folder or extension. Subfolders are not part of it, so it must be
    /// unique over the whole package folder; it is compared with case.
    /// </summary>
    public string Name { get; }

    public PackageItemKind Kind { get; }

    /// <summary>Where the file is on disk.</summary>
    public string FilePath { get; }

    /// <summary>The file as named in messages: package folder and file name.</summary>
    public string DisplayFile { get; }

    /// <summary>
    /// Carries no subfolder either, since the item name alone finds the file within its package.
    /// </summary>
    public string Url => $"ui://{Package.Name}/{Name}";

    /// <summary>Size of a picture in design units, from its file.</summary>
    public float Width { get; internal set; }

    /// <summary>
    /// Set together with Width when the package is read; both stay 0 for a component, whose size
    /// stands in its XML.
    /// </summary>
    public float Height { get; internal set; }

    /// <summary>
    /// The parsed component file, null for a picture. Builder walks this same tree anew for each
    /// object it makes, so building must not change it.
    /// </summary>
    internal XElement? Root;

    /// <summary>The renderer's texture for this picture.</summary>
    internal object? RenderCache;

    public override string ToString() => Url;
}

/// <summary>A text written into a package file as it stands, and where.</summary>
public readonly record struct PackageText(string File, int Line, string Text)
{
    public override string ToString() => $"{File}:{Line}: \"{Text}\"";
}

/// <summary>A package of the UI: one folder with one XML file per component and the pictures they show,
/// addressed as "ui://PACKAGE/NAME". The format is described in docs/package-format.md.</summary>
/// <remarks>Loading reads every file and builds every component once, so that a fault anywhere in the package
/// is reported at start-up with its file and line, and never as a failure in the middle of a frame.</remarks>
public sealed class PackageSet
{
    /// <summary>
    /// Packages handed out by AddPackage, keyed by the last part of the path. Two paths ending in
    /// the same name therefore mean the same package, and the first one loaded is kept.
    /// </summary>
    private static readonly Dictionary<string, PackageSet> Packages = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by LoadItems before the package is validated or listed, and not changed after that.
    /// The ordinal comparer is also what lets GetItemByUrl look up a span.
    /// </summary>
    private readonly Dictionary<string, PackageItem> _items = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads nothing yet: Load has to call LoadItems and then Validate before the package may be
    /// handed out.
    /// </summary>
    private PackageSet(string name, string folder)
    {
        Name = name;
        Folder = folder;
    }

    public string Name { get; }

    public string Folder { get; }

    public IReadOnlyCollection<PackageItem> Items => _items.Values;

    /// <summary>Where package paths are looked up; the folder "assets" beside the program by default.</summary>
    public static string AssetsRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Packages being read on a worker thread (<see cref="Preload"/>), not yet handed out.</summary>
    private static readonly Dictionary<string, Task<PackageSet>> Preloading = new(StringComparer.Ordinal);

    /// <summary>
    /// Guards ReadSoFar, because Load appends to it on worker threads while other threads copy it.
    /// </summary>
    private static readonly object ReadLock = new();
    /// <summary>
    /// A package enters after its check has passed, so one with a fault is not listed here. It may
    /// be here before AddPackage has put it in Packages.
    /// </summary>
    private static readonly List<PackageSet> ReadSoFar = new();

    /// <summary>What separates the numbers of a view box and the names of a frame list.</summary>
    private static readonly char[] ListSeparators = { ' ', ',' };

    /// <summary>Told of each package once its files are read and checked, on the thread that read them, which
    /// may be a worker (a renderer starts parsing its pictures there and then).</summary>
    public static event Action<PackageSet>? Read;

    /// <summary>The packages read so far (added or still being handed out), from any thread.</summary>
    public static IReadOnlyList<PackageSet> ReadPackages()
    {
        // A copy, so that the caller can walk the list while a worker adds another package.
        lock (ReadLock) return ReadSoFar.ToArray();
    }

    /// <summary>Loads a package from "FOLDER/NAME" under <see cref="AssetsRoot"/> (for example "MainWnd/MainWnd"),
    /// or from a folder path. A package loaded before is returned as it is; one being preloaded is waited for.</summary>
    public static PackageSet AddPackage(string path)
    {
        var (folder, name) = Locate(path);
        // Found by name before the disk is touched, so a repeated call costs a lookup and gives
        // back the same instance.
        if (Packages.TryGetValue(name, out var loaded)) return loaded;
        // a fault found by the preload is thrown here, as if the package were read now
        var pkg = Preloading.Remove(name, out var preload) ? preload.GetAwaiter().GetResult() : Load(path, folder, name);
        // Reached after a successful load only. When the load throws, the name is in neither table
        // any more, so the next AddPackage reads the folder again.
        Packages[name] = pkg;
        return pkg;
    }

    /// <summary>Starts reading and checking a package on a worker thread, so that <see cref="AddPackage"/> of
    /// the same path finds it ready. Call both from the same thread.</summary>
    public static void Preload(string path)
    {
        var (folder, name) = Locate(path);
        // A second call for the same name does nothing, whether the first is still running or its
        // package has been added.
        if (Packages.ContainsKey(name) || Preloading.ContainsKey(name)) return;
        // The path was resolved against AssetsRoot before the task starts, so the worker does not
        // read that setting. An exception stays in the task until AddPackage waits for it.
        Preloading[name] = Task.Run(() => Load(path, folder, name));
    }

    /// <summary>
    /// Splits a path into the folder to read and the package name. With "MainWnd/MainWnd", if
    /// assets/MainWnd/MainWnd is not a folder, its parent assets/MainWnd is read and the name is
    /// MainWnd. If the path is itself a folder, that folder is read and its own last part is the
    /// name.
    /// </summary>
    private static (string Folder, string Name) Locate(string path)
    {
        string full = Path.IsPathRooted(path) ? path : Path.Combine(AssetsRoot, path);
        string folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full) ?? full;
        return (folder, Path.GetFileName(full.TrimEnd('/', '\\')));
    }

    /// <summary>
    /// The package being validated on this thread, which GetItemByUrl consults before Packages. It
    /// is kept per thread so that packages preloading side by side do not find each other's
    /// half-checked items.
    /// </summary>
    [ThreadStatic] private static PackageSet? t_reading;

    /// <summary>
    /// Runs on the calling thread or on a worker. All items are loaded before any is validated,
    /// since components may name one another in any order.
    /// </summary>
    private static PackageSet Load(string path, string folder, string name)
    {
        if (!Directory.Exists(folder)) throw new UIException($"package \"{path}\": no folder {folder}");
        var pkg = new PackageSet(name, folder);
        pkg.LoadItems();
        t_reading = pkg;
        try
        {
            pkg.Validate();
        }
        finally
        {
            // Worker threads are reused, so a value left here would lead later lookups on this
            // thread to this package, even when its check had failed.
            t_reading = null;
        }
        // Listed before the event is raised, so that a handler of Read already finds the package
        // in ReadPackages. The handler itself runs outside the lock.
        lock (ReadLock) ReadSoFar.Add(pkg);
        Read?.Invoke(pkg);
        return pkg;
    }

    /// <summary>
    /// Null until AddPackage has returned the package; one that is still preloading is not found
    /// here.
    /// </summary>
    public static PackageSet? GetByName(string name) => Packages.GetValueOrDefault(name);

    /// <summary>Forgets every package (tests load their own).</summary>
    public static void RemoveAllPackages()
    {
        Packages.Clear();
        Preloading.Clear();
        lock (ReadLock) ReadSoFar.Clear();
    }

    /// <summary>
    /// Null for an unknown name. Builder turns that into a message with file and line, which this
    /// method could not give.
    /// </summary>
    public PackageItem? GetItem(string name) => _items.GetValueOrDefault(name);

    /// <summary>The item at "ui://PACKAGE/NAME"; an unknown one throws, naming it.</summary>
    public static PackageItem GetItemByUrl(string url)
    {
        if (!url.StartsWith("ui://", StringComparison.Ordinal))
            throw new UIException($"\"{url}\" is not a package url (ui://PACKAGE/NAME)");
        int slash = url.IndexOf('/', 5);
        if (slash < 0) throw new UIException($"\"{url}\" is not a package url (ui://PACKAGE/NAME)");
        // looked up by the parts of the url in place: a die changing its picture on every merge cuts no strings
        var pkgName = url.AsSpan(5, slash - 5);
        // Everything after the first slash counts as the item name, further slashes included.
        var item = url.AsSpan(slash + 1);
        // while a package is checked (perhaps on a worker) its own urls lead to it, though it is not added yet
        var reading = t_reading;
        // The package under check comes before an added one, so its urls are tested against its
        // own items.
        PackageSet? pkg = reading != null && pkgName.SequenceEqual(reading.Name) ? reading : null;
        if (pkg == null && !Packages.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(pkgName, out pkg))
            throw new UIException($"\"{url}\": package \"{pkgName}\" is not loaded");
        // Looking up by a span needs a comparer that can match it with string keys.
        // StringComparer.Ordinal can; with one that cannot, GetAlternateLookup throws.
        if (!pkg._items.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(item, out var found))
            throw new UIException($"\"{url}\": package \"{pkgName}\" has no item \"{item}\"");
        return found;
    }

    /// <summary>Makes the component <paramref name="name"/> of package <paramref name="package"/>.</summary>
    public static UIObject CreateObject(string package, string name) => CreateObjectFromUrl($"ui://{package}/{name}");

    /// <summary>
    /// Builds a new object tree at each call, and nothing built is kept for reuse. A url that is
    /// malformed, unknown or of a picture throws.
    /// </summary>
    public static UIObject CreateObjectFromUrl(string url)
    {
        var item = GetItemByUrl(url);
        // A picture has no Root, which the builder reads first of all.
        if (item.Kind != PackageItemKind.Component) throw new UIException($"\"{url}\" is a picture, not a component");
        // A fresh Builder for each object, because it carries the state of the build in progress:
        // the current file and the chain of nested components. Here autoplay transitions and movie
        // clips may start.
        return new Builder(item.Package, autoPlay: true).Create(item);
    }

    /// <summary>
    /// Fills the item table from the whole folder tree and stops at the first bad file by throwing,
    /// so that a package is either complete or not handed out.
    /// </summary>
    private void LoadItems()
    {
        // The file system promises no order. Sorting makes the same fault come first on every
        // machine, and gives Validate a fixed order to build in.
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            string ext = Path.GetExtension(file).ToLowerInvariant();
            // Files of other types are passed over, so they may share a name with an item.
            if (ext is not (".xml" or ".svg" or ".png")) continue;
            string name = Path.GetFileNameWithoutExtension(file);
            // For example "MainWnd/icons/star.svg": the package name and the path below its
            // folder, with forward slashes on every platform.
            string display = Name + "/" + Path.GetRelativePath(Folder, file).Replace('\\', '/');
            if (_items.TryGetValue(name, out var dup))
                throw new PackageException(display, 1, $"the name \"{name}\" is used twice (also {dup.DisplayFile})");
            var kind = ext == ".xml" ? PackageItemKind.Component : PackageItemKind.Picture;
            var item = new PackageItem(this, name, kind, file, display);
            // The XML is kept but not yet interpreted; what it refers to is looked up during
            // Validate, when the table is complete.
            if (kind == PackageItemKind.Component) item.Root = ReadXml(file, display);
            else if (ext == ".svg") ReadSvgSize(item);
            else ReadPngSize(item);
            _items[name] = item;
        }
    }

    /// <summary>
    /// Parses a component file and checks its root tag. Faults in the XML become a PackageException
    /// with file and line; a failure to open the file passes through as it is.
    /// </summary>
    private static XElement ReadXml(string file, string display)
    {
        XDocument doc;
        try
        {
            // Without SetLineInfo the nodes would carry no positions, and Line would give 0 in
            // each later message about this file.
            doc = XDocument.Load(file, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new PackageException(display, e.LineNumber, $"not well-formed XML: {e.Message}");
        }
        // Not null, since loading a document without a root element throws the XmlException caught
        // above.
        var root = doc.Root!;
        if (root.Name.LocalName != "component")
            throw new PackageException(display, Line(root), $"the root element must be <component>, not <{root.Name.LocalName}>");
        return root;
    }

    /// <summary>
    /// Takes the picture's size from the attributes of the root element. Width and height come
    /// first, and the viewBox serves when either of them is missing or is not a plain length.
    /// </summary>
    private static void ReadSvgSize(PackageItem item)
    {
        XElement root;
        try
        {
            root = XDocument.Load(item.FilePath, LoadOptions.SetLineInfo).Root!;
        }
        catch (XmlException e)
        {
            throw new PackageException(item.DisplayFile, e.LineNumber, $"not a well-formed SVG: {e.Message}");
        }
        float w = SvgLength(root.Attribute("width")?.Value), h = SvgLength(root.Attribute("height")?.Value);
        // One unusable side is enough to take both from the viewBox. With width="100%"
        // height="100%" viewBox="0 0 64 32" both lengths read as 0, and the size becomes 64 by 32.
        if ((w <= 0 || h <= 0) && root.Attribute("viewBox")?.Value is { } vb)
        {
            var parts = vb.Split(ListSeparators, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
            {
                // A part that does not parse leaves 0 here, which the check below then reports.
                float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out w);
                float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out h);
            }
        }
        if (w <= 0 || h <= 0) throw new PackageException(item.DisplayFile, Line(root), "the SVG has no width and height nor a viewBox");
        item.Width = w;
        item.Height = h;
    }

    /// <summary>
    /// Reads "24" and "24px" as 24. Anything else, such as "100%" or "2em", gives 0, which the
    /// caller takes as no length and turns to the viewBox.
    /// </summary>
    private static float SvgLength(string? v)
    {
        if (v == null) return 0;
        v = v.Trim();
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0;
    }

    private static void ReadPngSize(PackageItem item)
    {
        // 24 bytes are enough: 8 of signature, 8 of length and type of the first chunk, then width
        // and height with 4 bytes each. The rest of the file is not read here.
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(item.FilePath))
        {
            if (fs.Read(head) < 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G')
                throw new PackageException(item.DisplayFile, 1, "not a PNG file");
        }
        // PNG stores numbers with the highest byte first, so the bytes 0, 0, 1, 0 make 256. Width
        // is at offset 16 and height at 20.
        item.Width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        item.Height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
    }

    /// <summary>Every text the package gives as it stands (text=, title=) with a letter in it: a word, where
    /// a text the player reads should name a message (msg="N") so that it comes in the player's language.
    /// Numbers and symbols ("0", "+", "x2" is a word) are left alone; colour markup is not counted.</summary>
    public IReadOnlyList<PackageText> FixedWords()
    {
        var found = new List<PackageText>();
        // Sorted by file, and within a file in document order, so that the result is the same from
        // run to run.
        foreach (var item in _items.Values.OrderBy(i => i.DisplayFile, StringComparer.Ordinal))
        {
            if (item.Root == null) continue;
            foreach (var e in item.Root.DescendantsAndSelf())
            {
                foreach (var a in e.Attributes())
                {
                    // Both attributes are looked for on any element, so the text= of a page <at>
                    // is found too.
                    if (a.Name.LocalName is not ("text" or "title")) continue;
                    // Parsed as markup first, so that letters inside a tag do not make a number
                    // count as a word. The value is reported as written, markup included.
                    if (TextMarkup.Parse(a.Value, UIColor.Black).Any(r => r.Text.Any(char.IsLetter)))
                        found.Add(new PackageText(item.DisplayFile, Line(a), a.Value));
                }
            }
        }
        return found;
    }

    /// <summary>Builds every component once, without starting anything, to find faults now.</summary>
    private void Validate()
    {
        // The objects are dropped; what counts is that no exception came. Each component is built
        // on its own here, so whatever its file refers to must be found without an outer component
        // around it.
        foreach (var item in _items.Values)
            if (item.Kind == PackageItemKind.Component) new Builder(this, autoPlay: false).Create(item);
    }

    /// <summary>
    /// Gives 0 when the node has no position, as for XML loaded without SetLineInfo.
    /// </summary>
    internal static int Line(XObject x) => x is IXmlLineInfo li && li.HasLineInfo() ? li.LineNumber : 0;

    /// <summary>Makes objects from component files, checking every attribute as it goes.</summary>
    private sealed class Builder
    {
        /// <summary>
        /// Accepted on each child element, whatever its tag. ApplyCommon reads them, except name
        /// (Build) and showOn (BindGears). A name added here but read nowhere would pass the check
        /// and do nothing.
        /// </summary>
        private static readonly string[] Common =
        {
            "name", "x", "y", "xy", "width", "height", "size", "pivot", "anchor", "scale", "rotation", "alpha",
            "visible", "grayed", "enabled", "touchable", "draggable", "showOn",
        };

        /// <summary>
        /// The keys are also the list of child tags that FillContent accepts. A new tag needs an
        /// entry here and a case in Build, where a tag without a case becomes a UIHolder.
        /// </summary>
        private static readonly Dictionary<string, string[]> Specific = new()
        {
            ["com"] = new[] { "src", "opaque", "clip" },
            ["button"] = new[] { "src", "opaque", "clip", "title", "msg", "icon", "mode", "selected" },
            ["progress"] = new[] { "src", "opaque", "clip", "value", "min", "max" },
            ["list"] = new[] { "src", "opaque", "clip", "item", "layout", "gap", "items", "scroll" },
            ["text"] = new[] { "text", "msg", "fontSize", "color", "align", "valign", "bold", "shrink", "markup", "wrap" },
            ["image"] = new[] { "src", "color" },
            ["loader"] = new[] { "url", "color", "stretch" },
            ["graph"] = new[] { "shape", "fill", "stroke", "strokeWidth", "radius" },
            ["movieclip"] = new[] { "frames", "interval", "playing", "frame", "color" },
            ["holder"] = Array.Empty<string>(),
        };

        /// <summary>
        /// For the root element of a component file. There is no position here, since that belongs
        /// to the place where the component is used.
        /// </summary>
        private static readonly string[] RootAttrs = { "name", "kind", "width", "height", "size", "opaque", "clip", "pivot" };
        /// <summary>
        /// For an &lt;at&gt; element, which gives the values an object takes on certain pages of a
        /// controller.
        /// </summary>
        private static readonly string[] AtAttrs = { "page", "x", "y", "xy", "width", "height", "size", "alpha", "text", "msg", "icon" };
        /// <summary>
        /// For a &lt;key&gt; of a transition. endAt is read only along with play, and volume only
        /// along with sound, so a key with nothing but one of these is refused as setting nothing.
        /// </summary>
        private static readonly string[] KeyAttrs =
        {
            "target", "time", "ease", "x", "y", "xy", "width", "height", "size", "scale", "rotation", "alpha", "color",
            "brightness", "visible", "play", "endAt", "sound", "volume",
        };

        private readonly PackageSet _pkg;
        /// <summary>
        /// False while Validate builds, so that the objects made for checking start no transition
        /// and leave no clip with the stage.
        /// </summary>
        private readonly bool _autoPlay;
        /// <summary>
        /// Names of the component files being filled, the innermost on top. A name that turns up a
        /// second time means a component contains itself.
        /// </summary>
        private readonly Stack<string> _building = new();
        /// <summary>
        /// The file that the element in hand comes from, used in each message. FillFromFile
        /// switches it on the way into a nested component and back on the way out.
        /// </summary>
        private string _file = "";

        public Builder(PackageSet pkg, bool autoPlay)
        {
            _pkg = pkg;
            _autoPlay = autoPlay;
        }

        /// <summary>
        /// Makes the outermost object, with its class taken from the root's kind. Nested components
        /// go through Build instead, but both fill them with FillFromFile.
        /// </summary>
        public UIComponent Create(PackageItem item)
        {
            var root = item.Root!;
            string kind = root.Attribute("kind")?.Value ?? "component";
            // Validate sends each component through here, so an unknown kind is reported at load
            // even though Build would take it for a plain component.
            UIComponent obj = kind switch
            {
                "component" => new UIComponent(),
                "button" => new UIButton(),
                "progress" => new UIProgressBar(),
                "list" => new UIList(),
                _ => throw new PackageException(item.DisplayFile, Line(root), $"unknown kind \"{kind}\" (component, button, progress, list)"),
            };
            // Set before filling, because messages about children and transitions name the object
            // that holds them.
            obj.Name = item.Name;
            FillFromFile(obj, item, root);
            obj.SourceUrl = item.Url;
            return obj;
        }

        /// <summary>
        /// Puts the content of a component file into an object that already exists. usedAt is the
        /// element that asked for it, null for the outermost object, and gives the line if the
        /// component contains itself.
        /// </summary>
        private void FillFromFile(UIComponent obj, PackageItem item, XElement root, XObject? usedAt = null)
        {
            // Tested before _file changes, so the message points at the use in the outer file. If
            // A holds B and B holds A, the stack has A and B, and the message reads "A > B > A".
            if (_building.Contains(item.Name))
                throw new PackageException(_file, usedAt == null ? 0 : Line(usedAt), $"component \"{item.Name}\" contains itself ({string.Join(" > ", _building.Reverse())} > {item.Name})");
            string outer = _file;
            _building.Push(item.Name);
            _file = item.DisplayFile;
            try
            {
                Check(root, RootAttrs);
                // The name attribute may be left out, but a wrong one is an error: components are
                // found by file name, so the two would disagree.
                if (root.Attribute("name")?.Value is { } n && n != item.Name)
                    Fail(root, $"the component is named \"{n}\" but its file is {item.Name}.xml");
                var size = SizeOf(root);
                if (size is { } s) obj.SetSize(s.X, s.Y);
                if (root.Attribute("pivot") is { } pv)
                {
                    var p = Vec2(pv);
                    // A root cannot say anchor=, so the object keeps the setting it has.
                    obj.SetPivot(p.X, p.Y, obj.PivotAsAnchor);
                }
                if (root.Attribute("opaque") is { } op) obj.Opaque = Bool(op);
                if (root.Attribute("clip") is { } cl) obj.ClipChildren = Bool(cl);
                FillContent(obj, root);
            }
            finally
            {
                // Undone in the reverse of the order above, also on a fault, so that the outer
                // file goes on with its own name in messages.
                _building.Pop();
                _file = outer;
            }
        }

        /// <summary>Controllers first, then children, then transitions, so that children can name the
        /// controllers and transitions can name the children.</summary>
        private void FillContent(UIComponent obj, XElement e)
        {
            foreach (var c in e.Elements())
            {
                if (c.Name.LocalName != "controller") continue;
                Check(c, ControllerAttributes);
                string name = Required(c, "name");
                string pages = Required(c, "pages");
                // "3" gives the pages 0, 1 and 2; "open, closed" gives two pages with those names.
                // A lone number is thus a count, not a page name.
                var names = int.TryParse(pages, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)
                    ? Enumerable.Range(0, count).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList()
                    : pages.Split(',').Select(p => p.Trim()).ToList();
                // Catches pages="0", which gives no page at all, and a stray comma as in "a,,b",
                // which gives an empty name.
                if (names.Count == 0 || names.Any(n => n.Length == 0)) Fail(c, $"controller \"{name}\" needs pages: a count or names separated by commas");
                // An index counted from 0, not a page name; the first page when left out.
                int sel = c.Attribute("selected") is { } sa ? Int(sa) : 0;
                if (sel < 0 || sel >= names.Count) Fail(c, $"controller \"{name}\" has pages 0..{names.Count - 1}; selected=\"{sel}\" is not one");
                // Also catches a controller written at the place of use that repeats one from the
                // component's own file, as both are added to the same object.
                if (obj.TryGetController(name) != null) Fail(c, $"a second controller named \"{name}\"");
                obj.AddController(new Controller(name, names, sel));
            }
            foreach (var c in e.Elements())
            {
                string tag = c.Name.LocalName;
                // Controllers are done, transitions come last, and an <at> speaks of the element
                // that holds it, so BindGears reads it.
                if (tag is "controller" or "transition" or "at") continue;
                if (!Specific.ContainsKey(tag))
                    Fail(c, $"unknown element <{tag}> (com, button, progress, list, text, image, loader, graph, movieclip, holder, controller, transition, at)");
                var child = Build(c, obj);
                // Nameless children may be as many as you like. Build has already added the child
                // to the parent, so the search has to skip the child itself.
                if (child.Name.Length > 0)
                {
                    foreach (var other in obj.Children)
                        if (other != child && other.Name == child.Name)
                            Fail(c, $"{obj.Name} already has a child named \"{child.Name}\"");
                }
            }
            // A loop of its own, since a key may target a child that is written further down in
            // the file.
            foreach (var c in e.Elements())
                if (c.Name.LocalName == "transition") BuildTransition(c, obj);
        }

        /// <summary>
        /// Makes one child element in a fixed order: content of its component file, attributes at
        /// the place of use, inline children, then what depends on those, and page bindings last.
        /// Later steps overwrite earlier ones, so moving one changes which value wins.
        /// </summary>
        private UIObject Build(XElement e, UIComponent parent)
        {
            string tag = e.Name.LocalName;
            Check(e, Common.Concat(Specific[tag]).ToArray(), allowChildren: true);
            UIObject obj;
            PackageItem? src = null;
            // For these tags src names a component by its plain name in the same package. On an
            // image, src is a picture and is read in ApplySpecific.
            if (tag is "com" or "button" or "progress" or "list" && e.Attribute("src") is { } srcAttr)
            {
                src = _pkg.GetItem(srcAttr.Value);
                if (src == null || src.Kind != PackageItemKind.Component)
                    Fail(srcAttr, $"no component \"{srcAttr.Value}\" in package {_pkg.Name}");
            }
            // Matters for <com> alone, which takes the class its file asks for. The other tags fix
            // the class themselves, and without src a <com> is a plain component.
            string srcKind = src?.Root!.Attribute("kind")?.Value ?? "component";
            obj = tag switch
            {
                "com" => srcKind switch { "button" => new UIButton(), "progress" => new UIProgressBar(), "list" => new UIList(), _ => new UIComponent() },
                "button" => new UIButton(),
                "progress" => new UIProgressBar(),
                "list" => new UIList(),
                "text" => new UIText(),
                "image" => new UIImage(),
                "loader" => new UILoader(),
                "graph" => new UIShape(),
                "movieclip" => new UIMovieClip(),
                _ => new UIHolder(),
            };
            // The name comes from the place of use, not from the component file, and is empty when
            // none is given.
            obj.Name = e.Attribute("name")?.Value ?? "";
            // Added before it is filled: while its inner elements are built, PageRef climbs
            // through Parent to find controllers of the components around them.
            parent.AddChild(obj);
            if (src != null && obj is UIComponent sc)
            {
                FillFromFile(sc, src, src.Root!, e);
                sc.SourceUrl = src.Url;
            }
            // After the component's file, so that a size or pivot given at the place of use
            // replaces the one in the file.
            ApplyCommon(obj, e);
            ApplySpecific(obj, e);
            // A component may hold further children at the place of use; they come after those
            // from its file. Any other object can hold <at> elements only.
            if (obj is UIComponent com) FillContent(com, e);
            else
            {
                foreach (var c in e.Elements())
                    if (c.Name.LocalName != "at") Fail(c, $"<{tag}> cannot hold <{c.Name.LocalName}>");
            }
            // Waits until min, max, value and the inline children are all in place.
            if (obj is UIProgressBar bar) bar.UpdateBar();
            // After the children, because the title may go into a text that is written inside this
            // very element.
            if (obj is UIButton btn)
            {
                if (e.Attribute("title") is { } t) btn.Title = t.Value;
                // Fails when title= and msg= are both given, so at most one of them sets the text.
                if (MessageOf(e) is int id)
                {
                    if (btn.TryGetChild("title") is not UIText) Fail(e.Attribute("msg")!, $"msg= needs a text \"title\" in the button; {btn.Name} has none");
                    btn.SetTitleMessage(id);
                }
                if (e.Attribute("icon") is { } ic) btn.Icon = Url(ic);
            }
            // Comes after ApplySpecific, which sets the default item that the entries are made
            // from.
            if (obj is UIList list && e.Attribute("items") is { } items)
            {
                if (list.DefaultItem == null) Fail(items, "items needs an item= to make them from");
                list.NumItems = Int(items);
            }
            // The object's own attributes are all applied by now. Controllers are searched from
            // the parent upwards, so an object cannot refer to a controller that it holds itself.
            BindGears(obj, e, parent);
            return obj;
        }

        /// <summary>
        /// Applies the attributes shared by all tags. One that is absent leaves the object's value
        /// alone, which may come from its component file.
        /// </summary>
        private void ApplyCommon(UIObject o, XElement e)
        {
            var size = SizeOf(e);
            if (size is { } s) o.SetSize(s.X, s.Y);
            // The pair first, then the single values over it: xy="10,20" with y="5" gives 10,5.
            if (e.Attribute("xy") is { } xy) o.XY = Vec2(xy);
            if (e.Attribute("x") is { } x) o.X = Float(x);
            if (e.Attribute("y") is { } y) o.Y = Float(y);
            // A pivot is an anchor as well only with anchor="true". That attribute without a pivot
            // means the middle, 0.5 by 0.5.
            if (e.Attribute("pivot") is { } pv)
            {
                var p = Vec2(pv);
                o.SetPivot(p.X, p.Y, e.Attribute("anchor") is { } an && Bool(an));
            }
            else if (e.Attribute("anchor") is { } an && Bool(an)) o.SetPivot(0.5f, 0.5f, true);
            if (e.Attribute("scale") is { } sc) o.Scale = Vec2(sc);
            if (e.Attribute("rotation") is { } r) o.Rotation = Float(r);
            if (e.Attribute("alpha") is { } a) o.Alpha = Float(a);
            if (e.Attribute("visible") is { } v) o.Visible = Bool(v);
            if (e.Attribute("grayed") is { } g) o.Grayed = Bool(g);
            if (e.Attribute("enabled") is { } en) o.Enabled = Bool(en);
            if (e.Attribute("touchable") is { } t) o.Touchable = Bool(t);
            if (e.Attribute("draggable") is { } d) o.Draggable = Bool(d);
            if (o is UIComponent c)
            {
                // These stand over the values from the root of the component's own file, which
                // were applied before.
                if (e.Attribute("opaque") is { } op) c.Opaque = Bool(op);
                if (e.Attribute("clip") is { } cl) c.ClipChildren = Bool(cl);
            }
        }

        private void ApplySpecific(UIObject o, XElement e)
        {
            // Goes by the class of the object, not by its tag. A <com> that became a button gets
            // to the button case too, but Check has let none of the attributes read there through.
            switch (o)
            {
                case UIText t:
                    if (e.Attribute("fontSize") is { } fs) t.FontSize = Float(fs);
                    if (e.Attribute("color") is { } c) t.Color = Color(c);
                    if (e.Attribute("align") is { } al) t.Align = Enum<TextAlign>(al, "left, center, right");
                    if (e.Attribute("valign") is { } va) t.VerticalAlign = Enum<VerticalAlign>(va, "top, middle, bottom");
                    if (e.Attribute("bold") is { } b) t.Bold = Bool(b);
                    if (e.Attribute("shrink") is { } sh) t.ShrinkToFit = Bool(sh);
                    if (e.Attribute("markup") is { } mk) t.Markup = Bool(mk);
                    if (e.Attribute("wrap") is { } wr) t.WordWrap = Bool(wr);
                    if (e.Attribute("text") is { } tx) t.Text = tx.Value;
                    // Cannot clash with the text above, as MessageOf refuses an element that has
                    // both.
                    if (MessageOf(e) is int id) t.SetMessage(id);
                    break;
                case UIImage i:
                    if (e.Attribute("src") is { } src) i.Url = Url(src);
                    if (e.Attribute("color") is { } ic) i.Color = Color(ic);
                    // A picture without any size attribute takes the size from its file.
                    if (i.Item != null && SizeOf(e) == null) i.SetSize(i.Item.Width, i.Item.Height);
                    break;
                case UILoader l:
                    if (e.Attribute("url") is { } u) l.Url = Url(u);
                    if (e.Attribute("color") is { } lc) l.Color = Color(lc);
                    if (e.Attribute("stretch") is { } st) l.Stretch = Bool(st);
                    break;
                case UIShape g:
                    if (e.Attribute("shape") is { } sp) g.Shape = Enum<ShapeKind>(sp, "rect, ellipse");
                    if (e.Attribute("fill") is { } f) g.Fill = Color(f);
                    if (e.Attribute("stroke") is { } s) g.Stroke = Color(s);
                    if (e.Attribute("strokeWidth") is { } sw) g.StrokeWidth = Float(sw);
                    if (e.Attribute("radius") is { } r) g.CornerRadius = Float(r);
                    break;
                case UIMovieClip m:
                    if (e.Attribute("frames") is { } fr) m.Frames.AddRange(Frames(fr));
                    if (e.Attribute("interval") is { } iv) m.Interval = Float(iv);
                    if (e.Attribute("color") is { } mc) m.Color = Color(mc);
                    if (e.Attribute("frame") is { } fi) m.Frame = Int(fi);
                    // A clip plays unless playing="false" is written.
                    m.Playing = e.Attribute("playing") is not { } pl || Bool(pl);
                    // A clip made for checking is thrown away, so the current stage, if there is
                    // one, is told to forget it.
                    if (!_autoPlay && m.Playing) Stage.TryCurrent?.Forget(m);
                    // Without a size attribute the first frame decides, whatever the size of the
                    // others.
                    if (m.Frames.Count > 0 && SizeOf(e) == null) m.SetSize(m.Frames[0].Width, m.Frames[0].Height);
                    break;
                case UIButton bt:
                    if (e.Attribute("mode") is { } md) bt.Mode = Enum<ButtonMode>(md, "common, check");
                    if (e.Attribute("selected") is { } se) bt.Selected = Bool(se);
                    break;
                case UIProgressBar p:
                    if (e.Attribute("min") is { } mn) p.Min = Float(mn);
                    if (e.Attribute("max") is { } mx) p.Max = Float(mx);
                    if (e.Attribute("value") is { } v) p.Value = Float(v);
                    break;
                case UIList list:
                    if (e.Attribute("item") is { } it)
                    {
                        // The item may be written by name or by url; the list is given the url in
                        // both cases.
                        var item = ItemOf(it);
                        if (item.Kind != PackageItemKind.Component) Fail(it, $"\"{it.Value}\" is a picture; list items are components");
                        list.DefaultItem = item.Url;
                    }
                    if (e.Attribute("layout") is { } lay) list.Layout = Enum<ListLayout>(lay, "column, row");
                    if (e.Attribute("gap") is { } gap) list.LineGap = Float(gap);
                    if (e.Attribute("scroll") is { } sc)
                    {
                        list.Scrollable = Bool(sc);
                        // Scrolling turns clipping on, even against clip="false", which was
                        // applied earlier. scroll="false" leaves a clip="true" in force.
                        list.ClipChildren |= list.Scrollable;
                    }
                    break;
            }
        }

        /// <summary>
        /// Gathers what showOn and the &lt;at&gt; elements say, sorted by controller, and makes one
        /// PageBinding for each controller named.
        /// </summary>
        private void BindGears(UIObject o, XElement e, UIComponent parent)
        {
            var shown = new Dictionary<Controller, bool[]>();
            var pages = new Dictionary<Controller, Dictionary<int, PageValues>>();
            if (e.Attribute("showOn") is { } so)
            {
                // "c1:0,2;c2:1" with three pages in c1 marks its pages 0 and 2, and page 1 of c2.
                // Naming a controller twice adds to its flags.
                foreach (var part in so.Value.Split(';', StringSplitOptions.RemoveEmptyEntries))
                {
                    var (ctrl, list) = PageRef(so, part, parent);
                    var flags = shown.TryGetValue(ctrl, out var f) ? f : new bool[ctrl.PageCount];
                    foreach (int p in list) flags[p] = true;
                    shown[ctrl] = flags;
                }
            }
            foreach (var at in e.Elements())
            {
                if (at.Name.LocalName != "at") continue;
                Check(at, AtAttrs);
                var pageAttr = at.Attribute("page") ?? throw new PackageException(_file, Line(at), "<at> needs page=\"CONTROLLER:PAGE\"");
                var (ctrl, list) = PageRef(pageAttr, pageAttr.Value, parent);
                if (!pages.TryGetValue(ctrl, out var map)) pages[ctrl] = map = new Dictionary<int, PageValues>();
                var v = new PageValues();
                // Read like the object's own position: the pair first, then x and y over it.
                // Attributes that are not written stay unset in v.
                if (at.Attribute("xy") is { } xy)
                {
                    var p = Vec2(xy);
                    v.X = p.X;
                    v.Y = p.Y;
                }
                if (at.Attribute("x") is { } x) v.X = Float(x);
                if (at.Attribute("y") is { } y) v.Y = Float(y);
                if (SizeOf(at) is { } s)
                {
                    v.Width = s.X;
                    v.Height = s.Y;
                }
                if (at.Attribute("alpha") is { } a) v.Alpha = Float(a);
                if (at.Attribute("text") is { } t)
                {
                    if (o is not (UIText or UIButton)) Fail(t, "text= on a page needs a text or a button");
                    v.Text = t.Value;
                }
                if (MessageOf(at) is int msg)
                {
                    if (o is not (UIText or UIButton)) Fail(at.Attribute("msg")!, "msg= on a page needs a text or a button");
                    v.Message = msg;
                }
                if (at.Attribute("icon") is { } ic)
                {
                    if (o is not (UILoader or UIButton)) Fail(ic, "icon= on a page needs a loader or a button");
                    v.Icon = Url(ic);
                }
                // All pages listed share the one PageValues. A later <at> for the same page
                // replaces it whole; the two are not merged.
                foreach (int p in list) map[p] = v;
            }
            // A controller may occur in showOn, in <at> or in both. Without showOn the binding
            // gets null for the flags, and without <at> an empty table.
            foreach (var ctrl in shown.Keys.Union(pages.Keys).ToList())
            {
                var g = new PageBinding(ctrl, o, shown.GetValueOrDefault(ctrl), pages.GetValueOrDefault(ctrl) ?? new());
                // The binding is made known to both sides, the object and the controller.
                o.AddGear(g);
                ctrl.Bind(g);
            }
        }

        /// <summary>"c1:1,2" or "c1:timePanel": a controller of this component or one holding it, and pages.</summary>
        private (Controller, List<int>) PageRef(XObject where, string text, UIComponent scope)
        {
            int colon = text.IndexOf(':');
            // Refuses a text without a colon and also one that starts with it, which would give an
            // empty controller name.
            if (colon <= 0) throw new PackageException(_file, Line(where), $"\"{text}\" should read CONTROLLER:PAGE[,PAGE...]");
            string name = text[..colon].Trim();
            Controller? ctrl = null;
            // The nearest component with a controller of that name wins. Validate builds a
            // component file by itself, so a controller outside that file is not found then and
            // the package fails to load.
            for (UIComponent? c = scope; c != null && ctrl == null; c = c.Parent) ctrl = c.TryGetController(name);
            if (ctrl == null) throw new PackageException(_file, Line(where), $"no controller \"{name}\" here or in a component holding it");
            var list = new List<int>();
            foreach (var raw in text[(colon + 1)..].Split(','))
            {
                string p = raw.Trim();
                // A number is taken as an index first, even if a page has that number as its name;
                // other text is looked up among the page names. An unknown name gives -1, which
                // the range check reports.
                int idx = int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : ctrl.PageNames.ToList().IndexOf(p);
                if (idx < 0 || idx >= ctrl.PageCount)
                    throw new PackageException(_file, Line(where), $"controller \"{name}\" has pages 0..{ctrl.PageCount - 1} ({string.Join(", ", ctrl.PageNames)}); \"{p}\" is not one");
                list.Add(idx);
            }
            return (ctrl, list);
        }

        /// <summary>
        /// Turns the &lt;key&gt; elements into keyframes on the owner's transition. Targets are
        /// resolved now, so a wrong path is found at load and not when the transition plays.
        /// </summary>
        private void BuildTransition(XElement e, UIComponent owner)
        {
            Check(e, TransitionAttributes, allowChildren: true);
            string name = Required(e, "name");
            if (owner.TryGetTransition(name) != null) Fail(e, $"a second transition named \"{name}\"");
            var tr = new Transition(name, owner);
            foreach (var k in e.Elements())
            {
                if (k.Name.LocalName != "key") Fail(k, $"a transition holds <key> elements, not <{k.Name.LocalName}>");
                Check(k, KeyAttrs);
                UIObject target = owner;
                // Without a target, or with an empty one, the key moves the component that owns
                // the transition.
                if (k.Attribute("target") is { } ta && ta.Value.Length > 0)
                {
                    target = owner.TryGetChildByPath(ta.Value)
                        ?? throw new PackageException(_file, Line(ta), $"transition \"{name}\": {owner.Name} has no child \"{ta.Value}\"");
                }
                float time = k.Attribute("time") is { } tm ? Float(tm) : 0;
                if (time < 0) Fail(k, "time must not be negative");
                // Used when the key names no ease.
                var ease = EaseType.QuadOut;
                if (k.Attribute("ease") is { } ea && !Ease.TryParse(ea.Value, out ease))
                    Fail(ea, $"unknown ease \"{ea.Value}\" (linear, quadOut, quadIn, quadInOut, backOut, quintOut, sineInOut)");
                int props = 0;
                // One <key> may set several properties. Each becomes a keyframe of its own with
                // the same target, time and ease, and props counts them for the check at the end.
                void Add(TransitionProperty p, Vector4 v, string? sound = null)
                {
                    tr.AddKey(target, p, new Keyframe { Time = time, Value = v, Ease = ease, Sound = sound });
                    props++;
                }
                if (k.Attribute("xy") != null || k.Attribute("x") != null || k.Attribute("y") != null)
                {
                    // A coordinate that is not written is filled from where the target stands now,
                    // while building. With the target at 10,20, x="50" makes the key 50,20, and
                    // moving the target later does not change it.
                    var p = k.Attribute("xy") is { } xy ? Vec2(xy) : target.XY;
                    if (k.Attribute("x") is { } x) p.X = Float(x);
                    if (k.Attribute("y") is { } y) p.Y = Float(y);
                    Add(TransitionProperty.XY, new Vector4(p, 0, 0));
                }
                if (SizeOf(k) is { } s) Add(TransitionProperty.Size, new Vector4(s, 0, 0));
                if (k.Attribute("scale") is { } sc) Add(TransitionProperty.Scale, new Vector4(Vec2(sc), 0, 0));
                if (k.Attribute("rotation") is { } r) Add(TransitionProperty.Rotation, new Vector4(Float(r), 0, 0, 0));
                if (k.Attribute("alpha") is { } a) Add(TransitionProperty.Alpha, new Vector4(Float(a), 0, 0, 0));
                if (k.Attribute("color") is { } c)
                {
                    if (target is not (UIImage or UILoader or UIText or UIShape or UIMovieClip)) Fail(c, $"color= needs an image, loader, text, graph or movie clip; \"{target.Name}\" is a {target.GetType().Name}");
                    var col = Color(c);
                    Add(TransitionProperty.Color, new Vector4(col.R, col.G, col.B, col.A));
                }
                if (k.Attribute("brightness") is { } b) Add(TransitionProperty.Brightness, new Vector4(Float(b), 0, 0, 0));
                // Keyframes hold numbers, so true is stored as 1 and false as 0.
                if (k.Attribute("visible") is { } v) Add(TransitionProperty.Visible, new Vector4(Bool(v) ? 1 : 0, 0, 0, 0));
                if (k.Attribute("play") is { } pl)
                {
                    if (target is not UIMovieClip) Fail(pl, $"play= needs a movie clip; \"{target.Name}\" is a {target.GetType().Name}");
                    // -1 stands for an endAt that was not given.
                    float endAt = k.Attribute("endAt") is { } en ? Int(en) : -1;
                    Add(TransitionProperty.PlayClip, new Vector4(Int(pl), endAt, 0, 0));
                }
                if (k.Attribute("sound") is { } snd)
                {
                    float vol = k.Attribute("volume") is { } vo ? Float(vo) : 1;
                    // The volume goes in the first number and is 1 when left out; the sound's name
                    // travels beside it as text, unchecked here.
                    Add(TransitionProperty.Sound, new Vector4(vol, 0, 0, 0), snd.Value);
                }
                // Catches a key whose attributes are all permitted but set no property, such as
                // time= and ease= alone.
                if (props == 0) Fail(k, "the key sets nothing (x, y, xy, size, scale, rotation, alpha, color, brightness, visible, play, sound)");
            }
            owner.AddTransition(tr);
            if (e.Attribute("autoplay") is { } ap)
            {
                tr.AutoPlayTimes = Int(ap);
                // The count is recorded in any case, but playing starts only outside the check,
                // with a count above 0 and a stage present.
                if (_autoPlay && tr.AutoPlayTimes > 0 && Stage.TryCurrent != null) tr.Play(null, tr.AutoPlayTimes);
            }
        }

        // ---- attribute readers ----

        /// <summary>The message number of msg="N"; a text is either fixed (text=, title=) or a message.</summary>
        private int? MessageOf(XElement e)
        {
            // Null means no message is asked for. 0 is a valid number, so callers test for an int
            // and not for a value above 0.
            if (e.Attribute("msg") is not { } m) return null;
            if (e.Attribute("text") != null || e.Attribute("title") != null)
                Fail(m, "msg= and a fixed text= or title= on one element: a text is either a message or fixed");
            int id = Int(m);
            if (id < 0) Fail(m, $"msg=\"{m.Value}\": a message number is 0 or more");
            return id;
        }

        private static readonly string[] ControllerAttributes = { "name", "pages", "selected" };
        private static readonly string[] TransitionAttributes = { "name", "autoplay" };

        /// <summary>
        /// An unknown attribute is an error, so a misspelt name is reported at load instead of
        /// having no effect.
        /// </summary>
        private void Check(XElement e, string[] allowed, bool allowChildren = false)
        {
            foreach (var a in e.Attributes())
            {
                // An xmlns declaration shows up among the attributes but sets nothing on the
                // object.
                if (a.IsNamespaceDeclaration) continue;
                if (Array.IndexOf(allowed, a.Name.LocalName) < 0)
                    Fail(a, $"<{e.Name.LocalName}> has no attribute \"{a.Name.LocalName}\" (it takes: {string.Join(", ", allowed)})");
            }
            _ = allowChildren;
        }

        /// <summary>
        /// Null when no size is given at all, which pictures and clips take as a wish for their own
        /// size. width and height stand over size: size="10,20" width="40" gives 40 by 20.
        /// width="40" alone gives a square of 40.
        /// </summary>
        private Vector2? SizeOf(XElement e)
        {
            Vector2? size = e.Attribute("size") is { } s ? Vec2(s) : null;
            if (e.Attribute("width") is { } w) size = new Vector2(Float(w), size?.Y ?? Float(e.Attribute("height") ?? w));
            if (e.Attribute("height") is { } h) size = new Vector2(size?.X ?? 0, Float(h));
            return size;
        }

        /// <summary>
        /// Checks that the attribute is there; an empty value passes and is left to the caller.
        /// </summary>
        private string Required(XElement e, string name) =>
            e.Attribute(name)?.Value ?? throw new PackageException(_file, Line(e), $"<{e.Name.LocalName}> needs {name}=");

        /// <summary>
        /// Always with a decimal point, whatever the language of the system. The test for finite is
        /// needed because "NaN" and "Infinity" parse as floats.
        /// </summary>
        private float Float(XAttribute a)
        {
            if (float.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
            throw new PackageException(_file, Line(a), $"{a.Name.LocalName}=\"{a.Value}\" is not a number");
        }

        private int Int(XAttribute a)
        {
            if (int.TryParse(a.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
            throw new PackageException(_file, Line(a), $"{a.Name.LocalName}=\"{a.Value}\" is not a whole number");
        }

        /// <summary>
        /// Exactly these two spellings; "True" or "1" is an error.
        /// </summary>
        private bool Bool(XAttribute a) => a.Value switch
        {
            "true" => true,
            "false" => false,
            _ => throw new PackageException(_file, Line(a), $"{a.Name.LocalName}=\"{a.Value}\" should be true or false"),
        };

        /// <summary>
        /// Two numbers with one comma, as in "0.5,1". Spaces around a number are allowed, a single
        /// number is not.
        /// </summary>
        private Vector2 Vec2(XAttribute a)
        {
            var parts = a.Value.Split(',');
            if (parts.Length == 2 &&
                float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) &&
                float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                return new Vector2(x, y);
            throw new PackageException(_file, Line(a), $"{a.Name.LocalName}=\"{a.Value}\" should be two numbers, \"A,B\"");
        }

        private UIColor Color(XAttribute a) =>
            UIColor.TryParse(a.Value, out var c) ? c
                : throw new PackageException(_file, Line(a), $"{a.Name.LocalName}=\"{a.Value}\" is not a colour (#RRGGBB or #RRGGBBAA)");

        /// <summary>
        /// Upper and lower case do not matter. Parsing an enum also accepts its number, so "1" is
        /// refused explicitly. The allowed text serves the message alone and has to be kept in step
        /// with the enum by hand.
        /// </summary>
        private T Enum<T>(XAttribute a, string allowed) where T : struct, Enum =>
            System.Enum.TryParse<T>(a.Value, ignoreCase: true, out var v) && System.Enum.IsDefined(v) && !int.TryParse(a.Value, out _)
                ? v
                : throw new PackageException(_file, Line(a), $"{a.Name.LocalName}=\"{a.Value}\" is not one of: {allowed}");

        /// <summary>A picture or component of this package, by name or by url.</summary>
        private PackageItem ItemOf(XAttribute a)
        {
            string v = a.Value;
            if (v.StartsWith("ui://", StringComparison.Ordinal))
            {
                try
                {
                    // A url may also lead to another package, but that one must have been added
                    // already.
                    return GetItemByUrl(v);
                }
                catch (UIException ex)
                {
                    // The lookup knows the url only, so its message is passed on with the file and
                    // line of the attribute.
                    throw new PackageException(_file, Line(a), ex.Message);
                }
            }
            return _pkg.GetItem(v) ?? throw new PackageException(_file, Line(a), $"{a.Name.LocalName}=\"{v}\": no item \"{v}\" in package {_pkg.Name}");
        }

        /// <summary>
        /// Gives the full url even when the attribute holds a bare name, and refuses a component.
        /// </summary>
        private string Url(XAttribute a)
        {
            var item = ItemOf(a);
            if (item.Kind != PackageItemKind.Picture) Fail(a, $"\"{a.Value}\" is a component, not a picture");
            return item.Url;
        }

        /// <summary>"boom_*" stands for boom_1, boom_2, ... in number order.</summary>
        private List<PackageItem> Frames(XAttribute a)
        {
            var list = new List<PackageItem>();
            // The parts keep their order, so "fuse boom_*" plays fuse first and the numbered
            // pictures after it.
            foreach (var part in a.Value.Split(ListSeparators, StringSplitOptions.RemoveEmptyEntries))
            {
                if (part.EndsWith('*'))
                {
                    string prefix = part[..^1];
                    // Only names with a whole number after the prefix match, so boom_a is left
                    // out. Sorting by that number puts boom_10 after boom_2, where sorting by text
                    // would put it before.
                    var matched = _pkg._items.Values
                        .Where(i => i.Kind == PackageItemKind.Picture && i.Name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(i.Name[prefix.Length..], out _))
                        .OrderBy(i => int.Parse(i.Name[prefix.Length..], CultureInfo.InvariantCulture)).ToList();
                    if (matched.Count == 0) Fail(a, $"no pictures match \"{part}\"");
                    list.AddRange(matched);
                    continue;
                }
                // A frame is given by its plain name within this package; urls are not resolved
                // here.
                var item = _pkg.GetItem(part);
                if (item == null || item.Kind != PackageItemKind.Picture) Fail(a, $"frames: no picture \"{part}\" in package {_pkg.Name}");
                list.Add(item!);
            }
            return list;
        }

        /// <summary>
        /// Tells the null analysis that nothing after a call runs, so a value tested before it
        /// counts as present afterwards.
        /// </summary>
        [System.Diagnostics.CodeAnalysis.DoesNotReturn]
        private void Fail(XObject where, string what) => throw new PackageException(_file, Line(where), what);
    }
}
