namespace Driftwood.Engine;

/// <summary>Anything with an opacity that a fade tween can drive: images, texts, canvas groups, materials.</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
