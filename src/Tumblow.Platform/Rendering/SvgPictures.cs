using SkiaSharp;
using Svg.Skia;

namespace Tumblow.Platform.Rendering;

/// <summary>The package's SVG files parsed into Skia pictures, once each: ahead of need on one worker thread, or
/// at need on the thread that asks.</summary>
/// <remarks>
/// <see cref="Prefetch"/> queues files for parsing ahead of need, so that the parser's first use (it is large
/// and its first parse costs far more than any later one) runs while the window opens. <see cref="Get"/> of a
/// file that the worker has not started parses it on the calling thread, so that a frame's pictures, asked for
/// side by side, are parsed side by side; a file the worker is parsing is waited for. A parsed picture is
/// immutable and is drawn from any thread.
/// </remarks>
public sealed class SvgPictures : IDisposable
{
    private sealed class Entry
    {
        public required string Path;
        public required string Display;
        public readonly TaskCompletionSource<SKPicture?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Queued;

        /// <summary>Its parsing has begun, on the worker or on a thread that asked for it.</summary>
        public bool Taken;
    }

    private readonly object _lock = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly LinkedList<Entry> _queue = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _messages = new();
    private readonly RenderStats _stats;
    private Thread? _worker;
    private bool _stopping;

    public SvgPictures(RenderStats? stats = null)
    {
        _stats = stats ?? new RenderStats();
    }

    /// <summary>Log lines made on the worker, for the owner to pass on from its own thread.</summary>
    public bool TryTakeMessage(out string line) => _messages.TryDequeue(out line!);

    /// <summary>Queues files to be parsed in the background, in the order given, behind anything already asked for.</summary>
    public void Prefetch(IEnumerable<(string Path, string Display)> files)
    {
        lock (_lock)
        {
            foreach (var (path, display) in files)
            {
                var e = EntryOf(path, display);
                if (e.Queued) continue;
                e.Queued = true;
                _queue.AddLast(e);
            }
            Wake();
        }
    }

    /// <summary>Moves files to the front of the queue, in the order given (a frame is about to need them).</summary>
    public void PrefetchFirst(IEnumerable<(string Path, string Display)> files)
    {
        lock (_lock)
        {
            LinkedListNode<Entry>? after = null;
            var placed = new HashSet<Entry>();
            foreach (var (path, display) in files)
            {
                var e = EntryOf(path, display);
                // a file named twice (one picture at two sizes) keeps its first place
                if (e.Taken || !placed.Add(e)) continue;
                var node = _queue.Find(e);
                if (node != null) _queue.Remove(node);
                node = after == null ? _queue.AddFirst(e) : _queue.AddAfter(after, e);
                after = node;
                e.Queued = true;
            }
            Wake();
        }
    }

    /// <summary>The picture of an SVG file, null when it cannot be drawn (logged once).</summary>
    public SKPicture? Get(string path, string display)
    {
        Entry e;
        bool here = false;
        lock (_lock)
        {
            if (_stopping) return null;
            e = EntryOf(path, display);
            if (!e.Taken)
            {
                // wanted now and not begun: parsed here, beside the other pictures the frame asks for
                e.Taken = here = true;
                if (e.Queued) _queue.Remove(e);
            }
        }
        if (here) e.Done.TrySetResult(Parse(e));
        return e.Done.Task.GetAwaiter().GetResult();
    }

    private Entry EntryOf(string path, string display)
    {
        if (!_entries.TryGetValue(path, out var e)) _entries[path] = e = new Entry { Path = path, Display = display };
        return e;
    }

    private void Wake()
    {
        if (_worker == null)
        {
            _worker = new Thread(Work) { IsBackground = true, Name = "svg parser" };
            _worker.Start();
        }
        Monitor.PulseAll(_lock);
    }

    private void Work()
    {
        while (true)
        {
            Entry e;
            lock (_lock)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_stopping) return;
                e = _queue.First!.Value;
                _queue.RemoveFirst();
                if (e.Taken) continue;
                e.Taken = true;
            }
            e.Done.TrySetResult(Parse(e));
        }
    }

    private SKPicture? Parse(Entry e)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SKPicture? pic;
        try
        {
            var svg = new SKSvg();
            pic = svg.Load(e.Path);
            if (pic == null) _messages.Enqueue($"{e.Display}: the SVG could not be drawn");
        }
        catch (Exception ex)
        {
            _messages.Enqueue($"{e.Display}: the SVG could not be drawn: {ex.Message}");
            pic = null;
        }
        _stats.Add(RenderStats.Work.SvgParse, t0);
        return pic;
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        _worker?.Join();
        lock (_lock)
        {
            foreach (var e in _entries.Values)
            {
                if (e.Done.Task.IsCompletedSuccessfully) e.Done.Task.Result?.Dispose();
                else e.Done.TrySetResult(null);
            }
            _entries.Clear();
            _queue.Clear();
        }
    }
}
