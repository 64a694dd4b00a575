using Tumblow.Platform.UI;

namespace Tumblow.Platform.Tests.UI;

/// <summary>Kit tests share the package registry and the thread's stage, so they run one at a time.</summary>
[CollectionDefinition("UI kit", DisableParallelization = true)]
public sealed class UiKitTestGroup
{
}

/// <summary>Writes a small package into a fresh temporary folder and loads it under a name of its own.</summary>
internal static class TestPackage
{
    public const string Square = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\" fill=\"#fff\"/></svg>";

    public static string Folder(string name, params (string File, string Text)[] files)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tumblow-ui-tests", Guid.NewGuid().ToString("N"), name);
        Directory.CreateDirectory(dir);
        foreach (var (file, text) in files)
        {
            string path = Path.Combine(dir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return dir;
    }

    /// <summary>Loads the files as package <paramref name="name"/> (made unique) and returns its name.</summary>
    public static string Load(params (string File, string Text)[] files)
    {
        string name = "P" + Guid.NewGuid().ToString("N")[..8];
        PackageSet.AddPackage(Folder(name, files));
        return name;
    }

    public static UIComponent Create(string pkg, string component) => (UIComponent)PackageSet.CreateObject(pkg, component);

    /// <summary>A fresh stage with <paramref name="component"/> of the loaded files added to its root.</summary>
    public static (Stage Stage, UIComponent Com) OnStage(string component, params (string File, string Text)[] files)
    {
        var stage = new Stage();
        string pkg = Load(files);
        var com = Create(pkg, component);
        stage.Root.AddChild(com);
        return (stage, com);
    }

    public static void Frames(this Stage stage, int count, float dt = 1f / 60)
    {
        for (int i = 0; i < count; i++) stage.Advance(dt);
    }
}
