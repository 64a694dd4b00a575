/*
 * Copies the real MainWnd package to a temporary folder, damages one file there, points PackageSet
 * at the copy and expects RunStartup to throw. The assets root and the loaded packages are static
 * state shared with other tests, so the finally block puts them back whatever happens.
 */
using Tumblow.Platform.UI;

namespace Tumblow.Tests.Dialogs;

/// <summary>The parts of the panels and the item clips the game looks up: one missing from the package stops
/// the start-up with an error that names the file and the part.</summary>
public sealed class PanelPackageTests
{
    /// <summary>
    /// Each row gives the file to damage, the start of the line to drop (null deletes the file),
    /// the part the message must contain and the file name it must contain.
    /// </summary>
    [Theory]
    [InlineData("boomPanel.xml", "<button name=\"adGetBtn\"", "content/adGetBtn", "MainWnd/boomPanel.xml")]
    [InlineData("timePanel.xml", "<text name=\"hint\"", "content/hint", "MainWnd/timePanel.xml")]
    [InlineData("normalPanel.xml", "<button name=\"adTwoBtn\"", "content/adTwoBtn", "MainWnd/normalPanel.xml")]
    [InlineData("gridCom.xml", "<movieclip name=\"wind\"", "\"wind\"", "MainWnd/gridCom.xml")]
    [InlineData("ShopItem.xml", "<movieclip name=\"upEffect\"", "\"upEffect\"", "MainWnd/ShopItem.xml")]
    [InlineData("ShopItem.xml", "<image name=\"hotFlag\"", "\"hotFlag\"", "MainWnd/ShopItem.xml")]
    [InlineData("shopPanel.xml", "<button name=\"getBtn\"", "\"getBtn\"", "MainWnd/shopPanel.xml")]
    [InlineData("turnTablePanel.xml", "<image name=\"n0\"", "\"n0\"", "MainWnd/turnTablePanel.xml")]
    [InlineData("turnTablePanel.xml", "<button name=\"adTurnBtn\"", "\"adTurnBtn\"", "MainWnd/turnTablePanel.xml")]
    // a picture the code shows (a shop row's icon): the whole file is missing
    [InlineData("item_7.svg", null, "item_7", "MainWnd/item_7")]
    public void A_part_missing_from_the_package_stops_the_start_up_naming_its_file_and_path(string file, string? line, string part, string named)
    {
        string root = Path.Combine(Path.GetTempPath(), "tumblow-pkg-" + Guid.NewGuid().ToString("N"));
        string original = PackageSet.AssetsRoot;
        try
        {
            var folder = Path.Combine(root, "MainWnd");
            Directory.CreateDirectory(folder);
            foreach (string f in Directory.GetFiles(Path.Combine(original, "MainWnd")))
                File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
            string path = Path.Combine(folder, file);
            // Whole lines are dropped, so the element has to stand on one line of its own; an
            // element spread over several would leave broken XML and test a different failure.
            if (line == null) File.Delete(path);
            else File.WriteAllLines(path, File.ReadAllLines(path).Where(l => !l.TrimStart().StartsWith(line, StringComparison.Ordinal)));
            // Packages already loaded are dropped before the root changes, so that the start-up
            // reads the damaged copy and not what an earlier test loaded.
            PackageSet.RemoveAllPackages();
            PackageSet.AssetsRoot = root;

            // Start-up is held back so that its exception is raised inside Assert.Throws and not
            // in the constructor.
            using var game = new GameBootHarness(runStartup: false);
            game.ExpectError(named);
            var e = Assert.Throws<InvalidOperationException>(game.RunStartup);
            Assert.Contains(named, e.Message);
            Assert.Contains(part, e.Message);
            Assert.False(game.View.InGameState());
        }
        finally
        {
            // The harness is disposed at the end of the try block, before this runs. The root is
            // restored before the folder is deleted, so a failing delete cannot leave later tests
            // pointing at the copy.
            PackageSet.RemoveAllPackages();
            PackageSet.AssetsRoot = original;
            Directory.Delete(root, true);
        }
    }
}
