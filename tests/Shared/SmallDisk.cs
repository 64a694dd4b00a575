using System.Diagnostics;

namespace Tumblow.Testing.Shared;

/// <summary>A folder on a disk of its own that a test can fill up or make read-only: a small tmpfs mounted for
/// the test where the process may mount (as root, as CI runs). Elsewhere it is a plain folder: it cannot be
/// filled, and <see cref="MakeReadOnly"/> takes its write permission away instead.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class SmallDisk : IDisposable
{
    private readonly string _mountPoint = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tumblow-disk-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _fillers = new();

    public SmallDisk()
    {
        Directory.CreateDirectory(_mountPoint);
        Mounted = Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", _mountPoint);
        Path = System.IO.Path.Combine(_mountPoint, "data");
        Directory.CreateDirectory(Path);
    }

    /// <summary>Whether the folder is on a tmpfs of its own.</summary>
    public bool Mounted { get; }

    public string Path { get; }

    public string Db => System.IO.Path.Combine(Path, SqlitePrefStore.FileName);

    /// <summary>Fills the tmpfs to its last byte.</summary>
    public void Fill()
    {
        if (!Mounted) throw new InvalidOperationException("only a disk of its own can be filled");
        string filler = System.IO.Path.Combine(_mountPoint, "filler-" + _fillers.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _fillers.Add(filler);
        using var f = new FileStream(filler, FileMode.CreateNew, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // full
        }
    }

    /// <summary>Frees what <see cref="Fill"/> took.</summary>
    public void Free()
    {
        foreach (string f in _fillers) File.Delete(f);
        _fillers.Clear();
    }

    /// <summary>Makes the folder refuse writes: the tmpfs remounted read-only; without one, the folder's write
    /// permission taken away (which binds every user but root).</summary>
    public void MakeReadOnly()
    {
        if (Mounted)
        {
            if (!Run("mount", "-o", "remount,ro", _mountPoint)) throw new InvalidOperationException("the tmpfs could not be made read-only");
            return;
        }
        // root may write whatever the permissions say; but root may mount, so it has a tmpfs
        File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        if (Mounted) Run("umount", "-l", _mountPoint);
        else if (Directory.Exists(Path)) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            Directory.Delete(_mountPoint, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
