using Tumblow.Platform.Engine;

namespace Tumblow.StoreProbe;

/// <summary>What one frame step of the probe writes: about fifty keys, like a redraw of the board, whose values
/// all tell the frame's number, so that a store holding a mix of two frames shows it.</summary>
public static class ProbeFrame
{
    public const string FrameKey = "frame";

    /// <summary>Present after odd frames only, deleted by even ones: deletes must be as whole as writes.</summary>
    public const string OddKey = "oddFrame";

    private static readonly string[] IntKeys = BuildIntKeys();

    private static readonly string[] FloatKeys = BuildFloatKeys();

    public static int KeyCount => IntKeys.Length + FloatKeys.Length + 2;

    public static int IntValue(int frame, int index) => frame * 64 + index;

    // exact in a float for every frame below 2^20
    public static float FloatValue(int frame, int index) => frame + index / 16f;

    public static void Write(IPrefStore store, int frame)
    {
        for (int i = 0; i < IntKeys.Length; i++) store.SetInt(IntKeys[i], IntValue(frame, i));
        for (int i = 0; i < FloatKeys.Length; i++) store.SetFloat(FloatKeys[i], FloatValue(frame, i));
        if (frame % 2 == 1) store.SetInt(OddKey, frame);
        else store.DeleteKey(OddKey);
        store.SetInt(FrameKey, frame);
    }

    /// <summary>Every key of the store that does not hold what frame <paramref name="frame"/> wrote.</summary>
    public static List<string> Mismatches(IPrefStore store, int frame)
    {
        var wrong = new List<string>();
        for (int i = 0; i < IntKeys.Length; i++)
        {
            int got = store.GetInt(IntKeys[i], int.MinValue);
            if (got != IntValue(frame, i)) wrong.Add($"{IntKeys[i]}={got}");
        }
        for (int i = 0; i < FloatKeys.Length; i++)
        {
            float got = store.GetFloat(FloatKeys[i], float.NaN);
            if (got != FloatValue(frame, i)) wrong.Add($"{FloatKeys[i]}={got}");
        }
        bool odd = store.HasKey(OddKey);
        if (odd != (frame % 2 == 1) || (odd && store.GetInt(OddKey) != frame))
            wrong.Add($"{OddKey}={(odd ? store.GetInt(OddKey).ToString(System.Globalization.CultureInfo.InvariantCulture) : "absent")}");
        if (store.GetInt(FrameKey, -1) != frame) wrong.Add($"{FrameKey}={store.GetInt(FrameKey, -1)}");
        return wrong;
    }

    private static string[] BuildIntKeys()
    {
        var keys = new List<string>();
        for (int pos = 0; pos < 25; pos++) keys.Add($"GridNum_{pos}_1");
        for (int pos = 0; pos < 15; pos++) keys.Add($"GridEffect_{pos}_1");
        keys.Add("Score_1");
        keys.Add("DragNum_1_1");
        return keys.ToArray();
    }

    private static string[] BuildFloatKeys()
    {
        var keys = new List<string>();
        for (int mode = 1; mode <= 4; mode++) keys.Add($"MagicProcess_{mode}");
        for (int i = 0; i < 2; i++) keys.Add($"probeFloat_{i}");
        return keys.ToArray();
    }
}
