using System.Numerics;

namespace Ironclash.Battle;

/// <summary>Keeps a screen-facing element (a health bar) from turning with the tank it rides on.</summary>
public class UIDirectionControl : Component
{
    public bool m_UseRelativeRotation = true;
    public Quaternion m_RelativeRotation = Quaternion.Identity;

    protected override void Start()
    {
        m_RelativeRotation = Transform.Parent?.LocalRotation ?? Quaternion.Identity;
    }

    protected override void Update()
    {
        if (m_UseRelativeRotation) { Transform.Rotation = m_RelativeRotation; }
    }
}
