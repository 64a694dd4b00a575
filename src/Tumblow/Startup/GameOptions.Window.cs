namespace Tumblow.Startup;

/// <summary>The options of the window: drawing every frame, as the window did before it could rest.</summary>
public sealed partial class GameOptions
{
    [OptionBlock(18)]
    private static readonly CommandOption[] Window =
    {
        new("--always-draw", null, "draw every frame even when nothing on screen changes (to compare with the window at rest)",
            (o, _) => o.AlwaysDraw = true),
    };

    /// <summary>Whether --always-draw was given.</summary>
    public bool AlwaysDraw { get; private set; }
}
