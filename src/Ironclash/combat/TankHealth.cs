using Ironclash.Platform;

namespace Ironclash.Combat;

/// <summary>Hit points, damage and death of one tank. Health, death and the ultimate come with the health work.</summary>
public class TankHealth : Component
{
    public int m_PlayerNumber = 1;
    public int m_TankIndex = 1;
}
