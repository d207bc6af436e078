namespace Flingfall.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite tinted by its colour. Sliced keeps the sprite's borders (rounded corners) at their size;
/// Filled shows the part given by fillAmount, cut horizontally, vertically or radially (clockwise from
/// the top by default). A Sliced image with fillAmount below 1 shortens along fillMethod instead of
/// cutting, so bars keep their rounded ends.
/// </summary>
public sealed class Image : Graphic
{
    [DataField] Sprite? sprite;
    // "type" names the component in scene data, hence imageType
    [DataField] ImageType imageType = ImageType.Simple;
    [DataField] FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal/vertical: 0 fills from left/bottom, 1 from right/top. Radial: 0 top, 1 right, 2 bottom, 3 left.</summary>
    [DataField] int fillOrigin;
    [DataField] bool fillClockwise = true;
    [DataField] float fillAmount = 1f;
    [DataField] bool preserveAspect;
    /// <summary>Scales a sliced sprite's borders.</summary>
    [DataField] float borderScale = 1f;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
    public ImageType Type { get => imageType; set => imageType = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }
    public float BorderScale { get => borderScale; set => borderScale = value; }
}
