/*
 * Checks how a package folder becomes live objects: reading its XML and SVG files, registering the
 * package, and building components, buttons and lists from it. The tests first make a stage, then
 * write files into a temporary folder through TestPackage and hand that folder to PackageSet,
 * directly or after a Preload. Broken files must fail at AddPackage with file, line and fault;
 * good ones are built with CreateObject and inspected. The package registry is shared and the
 * tests here leave their good packages in it, so each package gets a random name.
 */
using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.UI;

[Collection("UI kit")]
public class PackageTests
{
    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "<component>\n  <image name=\"a\" src=\"pic\" wdth=\"3\"/>\n</component>", 2, "<image> has no attribute \"wdth\"" },
        { "<component>\n  <graph name=\"a\"/>\n  <graph name=\"b\" x=\"1O\"/>\n</component>", 3, "x=\"1O\" is not a number" },
        { "<component>\n  <image name=\"a\" src=\"nothere\"/>\n</component>", 2, "no item \"nothere\"" },
        { "<component>\n\n  <com name=\"a\" src=\"Missing\"/>\n</component>", 3, "no component \"Missing\"" },
        { "<component>\n  <controller name=\"c1\" pages=\"2\"/>\n  <graph name=\"a\" showOn=\"c1:2\"/>\n</component>", 3, "controller \"c1\" has pages 0..1" },
        { "<component>\n  <graph name=\"a\" showOn=\"c2:0\"/>\n</component>", 2, "no controller \"c2\"" },
        { "<component>\n  <graph name=\"a\"/>\n  <transition name=\"t0\">\n    <key target=\"b\" time=\"0\" x=\"1\"/>\n  </transition>\n</component>", 4, "has no child \"b\"" },
        { "<component>\n  <graph name=\"a\"/>\n  <transition name=\"t0\">\n    <key target=\"a\" time=\"0\" play=\"1\"/>\n  </transition>\n</component>", 4, "play= needs a movie clip" },
        { "<component>\n  <graph name=\"a\"/>\n  <graph name=\"a\"/>\n</component>", 3, "already has a child named \"a\"" },
        { "<component>\n  <graph name=\"a\"\n</component>", 3, "not well-formed XML" },
        { "<component>\n  <sprite name=\"a\"/>\n</component>", 2, "unknown element <sprite>" },
        { "<component>\n  <text name=\"a\" align=\"middle\"/>\n</component>", 2, "align=\"middle\" is not one of: left, center, right" },
        { "<component>\n  <com name=\"a\" src=\"Broken\"/>\n</component>", 2, "contains itself" },
        { "<component>\n  <text name=\"a\" text=\"Play\" msg=\"7\"/>\n</component>", 2, "a text is either a message or fixed" },
        { "<component>\n  <text name=\"a\" msg=\"seven\"/>\n</component>", 2, "msg=\"seven\" is not a whole number" },
        { "<component>\n  <button name=\"a\" msg=\"7\"/>\n</component>", 2, "msg= needs a text \"title\"" },
        { "<component>\n  <controller name=\"c1\" pages=\"2\"/>\n  <graph name=\"a\">\n    <at page=\"c1:1\" msg=\"3\"/>\n  </graph>\n</component>", 4, "msg= on a page needs a text or a button" },
    };

    /// <summary>Every broken file, read on the adding thread and read ahead on a worker.</summary>
    public static TheoryData<string, int, string, bool> BrokenFilesBothWays()
    {
        // Crosses the rows with both flags, so the 17 broken files give 34 cases. The casts are
        // needed because a row is enumerated as untyped values; their order must match the columns
        // of BrokenFiles.
        var data = new TheoryData<string, int, string, bool>();
        foreach (var row in BrokenFiles)
            foreach (bool preload in new[] { false, true })
                data.Add((string)row[0], (int)row[1], (string)row[2], preload);
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFilesBothWays))]
    public void A_broken_file_is_rejected_with_its_file_line_and_fault(string xml, int line, string fault, bool preloaded)
    {
        _ = new Stage();
        // The name must be known here because the expected messages contain it. It is also the
        // last part of the folder path, which is where the package gets its name from.
        string name = "P" + Guid.NewGuid().ToString("N")[..8];
        string folder = TestPackage.Folder(name, ("pic.svg", TestPackage.Square), ("Broken.xml", xml));
        // a fault found while reading ahead is thrown where the package is added, as if it were read there
        if (preloaded) PackageSet.Preload(folder);

        // With preloading the fault may already have been found, but Preload itself must not
        // throw: an exception there would escape this assertion and fail the test.
        var e = Assert.Throws<PackageException>(() => PackageSet.AddPackage(folder));

        // The file is given relative to the package, as package name and file name, without the
        // temporary folder in front.
        Assert.Equal($"{name}/Broken.xml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Message);
        // The message opens in the form "P1a2b3c4d/Broken.xml:2: ", so file and line can be read
        // from the text alone, without the File and Line properties.
        Assert.StartsWith($"{name}/Broken.xml:{line}: ", e.Message);
        // A failed add registers nothing, so no half-read package can be looked up by its name
        // afterwards.
        Assert.Null(PackageSet.GetByName(name));
    }

    [Fact]
    public void A_good_package_makes_components_from_other_files_and_addresses_pictures_by_url()
    {
        _ = new Stage();
        // Board uses Die twice, once as a button element and once as a plain com, to show that the
        // kind comes from Die.xml. The frame pattern "boom_*" names no folder, although the
        // pictures lie in frames/.
        string pkg = TestPackage.Load(
            ("1.svg", TestPackage.Square),
            ("frames/boom_1.svg", TestPackage.Square),
            ("frames/boom_2.svg", TestPackage.Square),
            ("Die.xml", """
                <component kind="button" size="100.8,100.8" pivot="0.5,0.5">
                  <controller name="c1" pages="5"/>
                  <loader name="icon" size="100.8,100.8"/>
                  <movieclip name="effect" frames="boom_*" playing="false"/>
                  <graph name="mark" size="10,10" showOn="c1:1,2,3,4"/>
                </component>
                """),
            ("Board.xml", """
                <component size="504,504">
                  <button name="grid_0" src="Die" xy="50.4,50.4" anchor="true" icon="1"/>
                  <com name="grid_1" src="Die" xy="151.2,50.4" anchor="true"/>
                </component>
                """));

        var board = TestPackage.Create(pkg, "Board");
        var die = board.GetButton("grid_0");

        // The short name "1" in Board.xml reads back as a full address that includes the package.
        Assert.Equal($"ui://{pkg}/1", die.Icon);
        // The button passes its icon on to its child loader named "icon", which resolves it to the
        // package item.
        Assert.Equal($"ui://{pkg}/1", die.GetLoader("icon").Item!.Url);
        // Written as com in Board.xml, yet made as a button, because the root of Die.xml says
        // kind="button".
        Assert.IsType<UIButton>(board.GetChild("grid_1"));
        Assert.Equal(2, die.GetMovieClip("effect").FrameCount);
        Assert.Equal(5, die.GetController("c1").PageCount);
        // The controller starts on page 0 and the mark is listed for pages 1 to 4, so it is hidden
        // until page 3 is selected below.
        Assert.False(die.GetChild("mark").EffectivelyVisible);
        die.GetController("c1").SelectedIndex = 3;
        Assert.True(die.GetChild("mark").EffectivelyVisible);
        // Two files meet here: anchor="true" stands on the element in Board.xml, while the pivot
        // of 0.5,0.5 comes from the root of Die.xml.
        Assert.True(die.PivotAsAnchor);
        Assert.Equal((0.5f, 0.5f), (die.PivotX, die.PivotY));

        // Null is a valid icon and empties the loader. An address of an item the package lacks
        // throws at the assignment itself, not later when something is drawn.
        die.Icon = null;
        Assert.Null(die.GetLoader("icon").Item);
        var e = Assert.Throws<UIException>(() => die.Icon = $"ui://{pkg}/99");
        Assert.Contains("has no item \"99\"", e.Message);
    }

    [Fact]
    public void A_package_read_ahead_on_a_worker_finds_its_own_pictures_by_url_and_is_told_of_once()
    {
        _ = new Stage();
        // TestPackage.Load can't be used here: it picks the name itself, and this name has to be
        // written into the picture address inside Main.xml before the package is read.
        string name = "P" + Guid.NewGuid().ToString("N")[..8];
        string folder = TestPackage.Folder(name, ("pic.svg", TestPackage.Square),
            ("Main.xml", $"<component>\n  <image name=\"a\" src=\"ui://{name}/pic\"/>\n</component>"));
        var told = new List<PackageSet>();
        void Told(PackageSet p)
        {
            // The lock is there because the event can be raised from the worker that reads ahead,
            // while the list belongs to the test's thread.
            lock (told) told.Add(p);
        }
        // Subscribed before Preload, since the reading may finish, and be announced, before
        // AddPackage is called.
        PackageSet.Read += Told;
        try
        {
            PackageSet.Preload(folder);
            var pkg = PackageSet.AddPackage(folder);

            // Adding the same folder again returns the package already registered. The next
            // assertion shows that neither this nor the preload causes a second announcement.
            Assert.Same(pkg, PackageSet.AddPackage(folder));
            Assert.Same(pkg, Assert.Single(told));
            Assert.Contains(pkg, PackageSet.ReadPackages());
            var image = ((UIComponent)PackageSet.CreateObject(name, "Main")).GetChild("a");
            // The image sets no size of its own, so 10 is the width of the SVG square; it proves
            // that the address led to the picture.
            Assert.Equal(10, image.Width);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and go on
            // collecting the packages of later ones.
            PackageSet.Read -= Told;
        }
    }

    [Fact]
    public void A_list_takes_items_from_its_pool_and_returns_them()
    {
        _ = new Stage();
        string pkg = TestPackage.Load(
            ("Tip.xml", """
                <component size="400,40">
                  <text name="title" size="400,40"/>
                  <transition name="hide"><key target="title" time="0" alpha="1"/><key target="title" time="1" alpha="0"/></transition>
                </component>
                """),
            ("Host.xml", """
                <component size="640,1136">
                  <list name="tipList" item="Tip" gap="5" size="400,600"/>
                </component>
                """));
        var list = TestPackage.Create(pkg, "Host").GetList("tipList");
        var rendered = new List<(int, UIObject)>();
        // Set before NumItems, because setting the count is what makes the rows and calls the
        // renderer, once per row in index order.
        list.ItemRenderer = (i, row) => rendered.Add((i, row));

        list.NumItems = 3;
        Assert.Equal(3, list.NumChildren);
        Assert.Equal(new[] { 0, 1, 2 }, rendered.Select(r => r.Item1));
        Assert.Equal(list.Children, rendered.Select(r => r.Item2));
        // A row is 40 high and the gap is 5, so rows start 45 apart: 0, 45, 90.
        Assert.Equal(new[] { 0f, 45f, 90f }, list.Children.Select(c => c.Y));

        // the oldest row goes back to the pool; the next one taken is that same object, added last
        var first = list.GetChildAt(0);
        list.RemoveChildToPoolAt(0);
        Assert.Equal(1, list.PoolCount());
        Assert.Null(first.Parent);
        var again = list.AddItemFromPool();
        Assert.Same(first, again);
        Assert.Same(again, list.GetChildAt(2));
        Assert.Equal(0, list.PoolCount());
        // The row lay at 0 before it was pooled. Added back as the third child it is laid out
        // afresh, at 2 × 45 = 90.
        Assert.Equal(90f, again.Y);
        Assert.IsType<UIText>(((UIComponent)again).GetChild("title"));

        // shrinking the count returns rows; growing it again reuses them before making new ones
        list.NumItems = 1;
        // Going from 3 rows to 1 pools two. Going to 4 then needs three more: both pooled rows and
        // one new one, which leaves the pool empty.
        Assert.Equal(2, list.PoolCount());
        list.NumItems = 4;
        Assert.Equal(0, list.PoolCount());
        // Four distinct objects show that no pooled row was handed out twice.
        Assert.Equal(4, list.Children.Distinct().Count());
    }
}
