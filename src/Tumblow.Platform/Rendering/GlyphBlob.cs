using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tumblow.Platform.Rendering;

/// <summary>One glyph drawn at one place through Skia's own text blob calls. SkiaSharp's builder wraps each run
/// buffer and each blob in a managed object (136 B a glyph); these calls reach the same native functions the
/// builder does and make none.</summary>
internal static partial class GlyphBlob
{
    private const string Library = "libSkiaSharp";

    [StructLayout(LayoutKind.Sequential)]
    private struct RunBuffer
    {
        public nint Glyphs, Positions, Utf8Text, Clusters;
    }

    [LibraryImport(Library, EntryPoint = "sk_textblob_builder_alloc_run_pos")]
    private static unsafe partial void AllocRunPos(nint builder, nint font, int count, SKRect* bounds, RunBuffer* run);

    [LibraryImport(Library, EntryPoint = "sk_textblob_builder_make")]
    private static partial nint Make(nint builder);

    [LibraryImport(Library, EntryPoint = "sk_canvas_draw_text_blob")]
    private static partial void DrawTextBlob(nint canvas, nint blob, float x, float y, nint paint);

    [LibraryImport(Library, EntryPoint = "sk_textblob_unref")]
    private static partial void Unref(nint blob);

    /// <summary>Draws glyph <paramref name="id"/> of <paramref name="font"/> with its origin at (x, y), as a blob of
    /// one positioned run drawn at (0, 0).</summary>
    public static unsafe void Draw(SKCanvas canvas, SKTextBlobBuilder builder, SKFont font, SKPaint paint, ushort id, float x, float y)
    {
        RunBuffer run;
        AllocRunPos(builder.Handle, font.Handle, 1, null, &run);
        *(ushort*)run.Glyphs = id;
        *(SKPoint*)run.Positions = new SKPoint(x, y);
        nint blob = Make(builder.Handle);
        if (blob == 0) return;
        DrawTextBlob(canvas.Handle, blob, 0, 0, paint.Handle);
        Unref(blob);
        GC.KeepAlive(canvas);
        GC.KeepAlive(builder);
        GC.KeepAlive(font);
        GC.KeepAlive(paint);
    }
}
