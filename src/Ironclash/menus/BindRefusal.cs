namespace Ironclash.Menus;

/// <summary>Why a key or button was not bound: already used by that player's action, or (both null) reserved.</summary>
public sealed record BindRefusal(int? Player, ControlAction? Action)
{
    public bool Reserved => Player is null;
}
