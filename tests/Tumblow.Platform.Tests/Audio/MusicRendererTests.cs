/*
 * Renders the small tune of the test sounds through fresh renderers, which carry their position
 * from one call to the next. One test compares a single large call with many small ones over the
 * same frames. The other watches memory and position while a renderer passes the end of its form.
 */
using Tumblow.Platform.Audio;

namespace Tumblow.Platform.Tests.Audio;

public sealed class MusicRendererTests : IDisposable
{
    private readonly TinySounds _sounds = new();

    public void Dispose() => _sounds.Dispose();

    private float[] RenderInBlocks(int frames, int block)
    {
        var renderer = _sounds.Tune.NewRenderer();
        var pcm = new float[frames];
        for (int i = 0; i < frames; i += block) renderer.Render(pcm.AsSpan(i, Math.Min(block, frames - i)));
        return pcm;
    }

    [Fact]
    public void The_music_does_not_depend_on_how_much_is_asked_for_at_a_time()
    {
        // The extra 20,000 frames carry the comparison past the point where the form starts again.
        int frames = (int)(_sounds.Tune.Length * SoundAnalysis.SampleRate) + 20_000; // across the loop
        var whole = RenderInBlocks(frames, frames);
        // frame-sized pieces, odd sizes that cut notes, filter steps and the seam anywhere
        foreach (int block in new[] { 735, 37, 4096 })
        {
            var pieces = RenderInBlocks(frames, block);
            for (int i = 0; i < frames; i++)
                Assert.True(MathF.Abs(whole[i] - pieces[i]) < 1e-6f, $"blocks of {block} differ at frame {i}");
        }
        // Two silent renders would also agree, so the tune must be audible.
        Assert.True(SoundAnalysis.Rms(whole) > 0.01f);
    }

    [Fact]
    public void The_form_starts_again_at_its_end_and_rendering_allocates_nothing()
    {
        var renderer = _sounds.Tune.NewRenderer();
        var frame = new float[735];
        renderer.Render(frame); // the first call warms up what the runtime makes once
        long before = GC.GetAllocatedBytesForCurrentThread();
        long rendered = frame.Length;
        while (rendered < renderer.LoopFrames + 1000)
        {
            renderer.Render(frame);
            rendered += frame.Length;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The loop overshoots the form by 1,000 to 1,734 frames, so the position has wrapped once
        // and one subtraction gives it.
        Assert.Equal(rendered - renderer.LoopFrames, renderer.Position);
    }
}
