namespace SunsideDock.Platform;

/// <summary>Something with one colour that a tween can drive: a widget's tint, a text's colour, a material's colour.</summary>
public interface IColorable
{
    Color Color { get; set; }
}
