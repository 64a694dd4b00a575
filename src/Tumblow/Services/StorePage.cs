namespace Tumblow.Services;

/// <summary>The game's page in the store: the settings panel's review button opens it, and a share links it.</summary>
public static class StorePage
{
    /// <summary>The address of the page.</summary>
    public const string Url = "https://example.org/tumblow";
}
