namespace Liftwell.Engine.Interface;

/// <summary>A sprite: an icon the drawing code knows by name.</summary>
public sealed record Sprite(string Name);

/// <summary>
/// How an image's fill amount shows: not at all, growing from the left edge, growing from the bottom
/// edge, or as a pie growing clockwise from twelve o'clock.
/// </summary>
public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>Horizontal placement of a label's text inside its rectangle.</summary>
public enum TextAlignment { Left, Center, Right }
