/*
 * Checks the built-in sprites, their shadows and the portrait badges by reading pixels of the
 * painted bitmaps, so a failure here means the picture itself changed. Each test gets a sprite by
 * name from Sprite.Find and compares its bitmap with what the sprite says about its own size,
 * border or spread. The last test looks up a font file on disk instead, and runs only where its
 * attribute finds the system font folder.
 */
namespace Flingfall.Engine.Tests.UI;

public class SpriteTests
{
    public static TheoryData<string> Names() => new(Sprite.BuiltInNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_built_in_sprite_paints_a_picture_of_its_size(string name)
    {
        var s = Sprite.Find(name)!;
        var bmp = s.Bitmap;
        Assert.Equal((s.PixelWidth, s.PixelHeight), (bmp.Width, bmp.Height));
        int visible = 0;
        // Starts at byte 3 and steps by 4 to read only the alpha of each RGBA pixel; above 128
        // counts as visible. A blank picture gives 0 and fails the lower bound below.
        for (int i = 3; i < bmp.Rgba.Length; i += 4) if (bmp.Rgba[i] > 128) visible++;
        Assert.InRange(visible, 1, bmp.Width * bmp.Height);
    }

    [Fact]
    public void A_sliced_panel_has_round_transparent_corners_an_opaque_middle_and_borders_that_fit_its_corner()
    {
        var s = Sprite.Find("panel")!;
        var bmp = s.Bitmap;
        Assert.Equal(0f, bmp.GetPixel(0, 0).A);
        Assert.Equal(1f, bmp.GetPixel(bmp.Width / 2, bmp.Height / 2).A);
        Assert.Equal(1f, bmp.GetPixel(0, bmp.Height / 2).A);    // straight edges reach the border
        // the rounded corner ends inside the slice border, so stretching the middle keeps it round
        int border = (int)(s.Border.X * s.PixelsPerUnit);
        // Reads the second row just where the slice border ends. The comparison is to one decimal,
        // so slight edge smoothing passes, but a corner still curving here would fail.
        Assert.Equal(1f, bmp.GetPixel(border, 1).A, 1);
    }

    [Fact]
    public void Soft_shadow_is_the_blurred_shape_padded_by_its_spread()
    {
        var s = Sprite.Find("circle")!;
        var shadow = s.ShadowBitmap;
        // The spread is in layout units, so it is scaled to whole pixels; the padding lies on both
        // sides, hence twice in the width.
        int pad = (int)MathF.Round(s.ShadowSpread * s.PixelsPerUnit);
        Assert.Equal(s.Bitmap.Width + 2 * pad, shadow.Width);
        float centre = shadow.GetPixel(shadow.Width / 2, shadow.Height / 2).A;
        // Row pad is where the unblurred circle's top edge lies, so a blur leaves it about half
        // covered. Row 1 is near the outer end of the padding and must be almost clear.
        float rim = shadow.GetPixel(shadow.Width / 2, pad).A;
        float outside = shadow.GetPixel(shadow.Width / 2, 1).A;
        Assert.True(centre > 0.95f && rim > 0.2f && rim < 0.8f && outside < 0.05f, $"{centre} {rim} {outside}");
    }

    [Theory]
    [InlineData("portrait:#f2c09a:#ff6b6b:#3d2c1e", true)]
    [InlineData("portrait:#f2c09a:#ff6b6b:#3d2c1e:#ffffff", true)]
    [InlineData("portrait:pink", false)]
    [InlineData("nothing-like-this", false)]
    public void Portraits_are_painted_from_the_colours_in_their_name(string name, bool valid)
    {
        var s = Sprite.Find(name);
        Assert.Equal(valid, s is not null);
        if (s is null) return;
        // the shirt colour shows at the bottom middle of the badge
        var shirt = Color.Hex(name.Split(':')[2]);
        var px = s.Bitmap.GetPixel(s.Bitmap.Width / 2, s.Bitmap.Height - 24);
        Assert.True(MathF.Abs(px.R - shirt.R) < 0.25f && MathF.Abs(px.G - shirt.G) < 0.25f && MathF.Abs(px.B - shirt.B) < 0.25f, px.ToString());
    }

    [SystemFontsFact]
    public void The_system_font_is_found_as_a_font_file()
    {
        var bold = Flingfall.Engine.UI.FontLocator.Find(FontStyle.Bold);
        Assert.NotNull(bold);
        Assert.True(File.Exists(bold));
        Assert.EndsWith(".ttf", bold, StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>Skips visibly on machines without a system font folder.</summary>
public sealed class SystemFontsFactAttribute : FactAttribute
{
    public SystemFontsFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped. Only the folder is tested, so a
        // machine with the folder but no bold font fails instead.
        if (!Directory.Exists("/usr/share/fonts")) Skip = "no system fonts on this machine";
    }
}
