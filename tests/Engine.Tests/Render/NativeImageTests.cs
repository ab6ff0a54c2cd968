using Nebrix.Engine;
using Nebrix.Engine.RaylibHost;

namespace Engine.Tests.Render;

/// <summary>The window host's native PNG decoder gives the managed decoder's pixels, so both hosts draw the same picture.</summary>
public class NativeImageTests
{
    static string Resources => Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    public static IEnumerable<object[]> ShippedPngs() =>
        Directory.EnumerateFiles(Resources, "*.png", SearchOption.AllDirectories)
            .Select(f => new object[] { Path.GetRelativePath(Resources, f).Replace('\\', '/') });

    [Theory]
    [MemberData(nameof(ShippedPngs))]
    public void A_shipped_picture_decodes_to_the_same_pixels(string file)
    {
        byte[] data = File.ReadAllBytes(Path.Combine(Resources, file));
        var managed = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var native = NativeImages.DecodePng(data);
        Assert.NotNull(native);
        Assert.Equal((managed.Width, managed.Height), (native.Value.Width, native.Value.Height));
        Assert.True(managed.Data.AsSpan().SequenceEqual(native.Value.Rgba), file + ": the pixels differ");
    }

    [Fact]
    public void What_is_no_png_is_left_to_the_managed_decoder()
    {
        Assert.Null(NativeImages.DecodePng([0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1]));
        Assert.Null(NativeImages.DecodePng([]));
        // A PNG signature with nothing after it does not decode at all.
        Assert.Null(NativeImages.DecodePng([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]));
    }
}
