using System.Numerics;

namespace Ironclash.Platform.Ui;

/// <summary>
/// Where a rectangle sits on a wide canvas (a landscape window): the same anchor, pivot, offset, size and
/// stretch as <see cref="UiRect"/> has for the tall (portrait) one, and <see cref="StretchWidth"/>: the
/// parent's whole width (minus <see cref="Inset"/> on each side) at the height of Size, placed up and down by
/// the anchor, pivot and offset (a bar across a window of any width). A stretched placement with
/// <see cref="Margins"/> keeps that much of the parent free on each side (left, top, right, bottom): a column
/// beside another of fixed width.
/// </summary>
public readonly record struct UiPlacement(Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size, bool Stretch = false, float Inset = 0f, bool StretchWidth = false, Vector4 Margins = default);
