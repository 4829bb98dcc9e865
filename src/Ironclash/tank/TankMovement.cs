using Ironclash.Platform;

namespace Ironclash.Tank;

/// <summary>Driving component of one tank, on the tank's root. Driving and the bot AI come with the driving work.</summary>
public class TankMovement : Component
{
    public int m_PlayerNumber = 1;
}
