using Ironclash.Platform;

namespace Ironclash.Tank;

/// <summary>Firing component; a tank may carry more than one. Firing comes with the firing work.</summary>
public class TankShooting : Component
{
    public int m_PlayerNumber = 1;
}
