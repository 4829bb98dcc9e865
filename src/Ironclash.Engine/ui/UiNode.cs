namespace Ironclash.Platform.Ui;

/// <summary>
/// One laid-out UI object: its rectangle in window pixels and how many window pixels one reference
/// pixel of its canvas covers. The UI system lists them in draw order (later is on top).
/// </summary>
public readonly record struct UiNode(GameObject GameObject, Canvas Canvas, UiRectangle Rect, float Scale);
