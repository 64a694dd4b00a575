namespace Tumblow.Rules;

/// <summary>The texts of the messages the rules show.</summary>
public sealed partial class GameInfo
{
    /// <summary>The text of message <paramref name="id"/> in the player's language, looked up when it is shown.</summary>
    public static string Msg(int id) => Language.Inst.GetStr(id);
}
