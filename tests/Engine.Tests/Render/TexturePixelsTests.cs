using Nebrix.Engine;

namespace Engine.Tests.Render;

/// <summary>Once the window holds a picture the CPU copy may go, but never a copy that cannot be made again.</summary>
public class TexturePixelsTests
{
    static byte[] Png => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "spriteAtlas", "item.png"));

    [Fact]
    public void A_decoded_texture_gives_its_copy_back_and_decodes_the_same_pixels_when_asked_again()
    {
        var t = Texture.Decode("item", Png)!;
        byte[] before = (byte[])t.Pixels.Clone();
        Assert.True(t.DropPixels());
        Assert.False(t.HoldsPixels);
        Assert.True(before.AsSpan().SequenceEqual(t.Pixels));
        Assert.True(t.HoldsPixels);
    }

    public static TheoryData<string, Func<Texture>> Kept => new()
    {
        // Its pixels were written after decoding: decoding again would lose the change.
        { "changed after decoding", () => { var t = Texture.Decode("item", Png)!; t.Pixels[0] ^= 0xFF; t.MarkChanged(); return t; } },
        // Made from pixels alone: there is nothing to decode them from.
        { "made from pixels", () => Texture.Solid("red", 8, 8, Color.Red) },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void A_texture_that_cannot_be_decoded_as_it_is_keeps_its_copy(string name, Func<Texture> make)
    {
        var t = make();
        byte[] before = (byte[])t.Pixels.Clone();
        Assert.False(t.DropPixels(), name);
        Assert.True(t.HoldsPixels, name);
        Assert.Same(t.Pixels, t.Pixels);
        Assert.True(before.AsSpan().SequenceEqual(t.Pixels), name);
    }
}
