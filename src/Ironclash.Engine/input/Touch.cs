using System.Numerics;

namespace Ironclash.Platform.Input;

/// <summary>One finger (or the held left mouse button, id 0) in window pixels, y down.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
