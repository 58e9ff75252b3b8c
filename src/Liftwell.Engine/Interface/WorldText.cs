using System.Numerics;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>
/// A text label standing in the world over its object (drawn facing the camera), at the object's world
/// position plus <see cref="Offset"/> (a world-space offset). A line is <see cref="WorldUnitsPerFontSize"/> ×
/// <see cref="FontSize"/> world units tall, so the default 28 stands 0.56 units high and shrinks with
/// distance like the scene around it. Sprite tags work as in <see cref="TextLabel"/>.
/// </summary>
public sealed class WorldText : Behaviour
{
    /// <summary>World height of one line per unit of font size.</summary>
    public const float WorldUnitsPerFontSize = 0.02f;

    public string Text = "";
    public float FontSize = 28f;
    public Color Color = Color.White;
    public Vector3 Offset;
    public List<Sprite> SpriteSheet = new();

    private readonly RichTextCache runs = new();

    /// <summary>Where the text stands: the object's world position plus <see cref="Offset"/>.</summary>
    public Vector3 WorldPosition => Transform.Position + Offset;

    /// <summary>Height of one line in world units.</summary>
    public float LineHeight => FontSize * WorldUnitsPerFontSize;

    /// <summary>The text split into runs; parsed again only when <see cref="Text"/> has changed.</summary>
    public ReadOnlySpan<TextRun> GetRuns() => runs.Get(Text, SpriteSheet, this);

    internal int ParseCount => runs.ParseCount;

    protected internal override void OnEnable() => World.Interface.AddWorldText(this);
    protected internal override void OnDisable() => World.Interface.RemoveWorldText(this);
}
