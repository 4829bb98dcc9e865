using Ironclash.Platform;

namespace Ironclash.Battle;

/// <summary>The battle camera rig; spawning hands it the tanks to frame. Following and zoom come with the camera work.</summary>
public class CameraControl : Component
{
    public List<Transform> m_Targets = [];
}
