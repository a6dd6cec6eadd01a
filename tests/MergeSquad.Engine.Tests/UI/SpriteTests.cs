/*
 * Checks how sprites store pixels and how an atlas hands them out. Sprites are built from colours
 * or packed integers and compared through GetPixel and the raw Rgba bytes, four per pixel. The
 * atlas test fills caller-owned arrays and looks sprites up by name.
 */
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void Pixels_are_stored_top_row_first_in_either_form()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        Sprite fromColors = Sprite.FromPixels(2, 2, new[] { red, blue, blue, red }, "Flag");
        // Packed values read as red, green, blue, alpha from the highest byte down. The last pixel
        // has alpha 0x80, or 128, so only the first three pixels, 12 bytes, are compared with the
        // colour form.
        Sprite fromPacked = Sprite.FromPixels(2, 2, new uint[] { 0xFF0000FF, 0x0000FFFF, 0x0000FFFF, 0xFF000080 }, "Flag");

        Assert.Equal(red, fromColors.GetPixel(0, 0));
        Assert.Equal(blue, fromColors.GetPixel(1, 0));
        Assert.Equal(blue, fromColors.GetPixel(0, 1));
        Assert.Equal(fromColors.Rgba.Slice(0, 12).ToArray(), fromPacked.Rgba.Slice(0, 12).ToArray());
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, fromPacked.Rgba.Slice(12, 4).ToArray());
    }

    [Fact]
    public void A_pixel_count_that_does_not_fit_is_refused_and_edits_raise_the_version()
    {
        Assert.Throws<ArgumentException>(() => Sprite.FromPixels(3, 2, new Color[5]));
        // An empty array does match 0 x 2 pixels, so it is the zero width itself that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.FromPixels(0, 2, Array.Empty<Color>()));

        Sprite s = Sprite.Solid(4, 4, Color.White);
        long v = s.Version;
        s.SetPixel(3, 3, Color.Black);

        Assert.True(s.Version > v);
        Assert.Equal(Color.Black, s.GetPixel(3, 3));
        // Columns run from 0 to 3, so 4 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.GetPixel(4, 0));
    }

    [Fact]
    public void An_atlas_copies_its_sprites_in_order_into_as_much_room_as_there_is()
    {
        Sprite a = Sprite.Solid(1, 1, Color.Red, "A");
        Sprite b = Sprite.Solid(1, 1, Color.Green, "B");
        Sprite c = Sprite.Solid(1, 1, Color.Blue, "C");
        var atlas = new SpriteAtlas("Flags", new[] { a, b, c });

        var all = new Sprite[atlas.SpriteCount];
        var two = new Sprite[2];

        Assert.Equal(3, atlas.GetSprites(all));
        Assert.Equal(new[] { a, b, c }, all);
        // A short array is filled from the start and the return value is the number written, not
        // the number in the atlas.
        Assert.Equal(2, atlas.GetSprites(two));
        Assert.Equal(new[] { a, b }, two);
        Assert.Same(b, atlas.GetSprite("B"));
        Assert.Null(atlas.GetSprite("D"));
    }
}
