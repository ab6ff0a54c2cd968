/*
 * Tests how names become sprites, textures, data and templates. SpriteHelper looks up an atlas and
 * an image name, either from its name arrays when the first frame runs or through SetSprite, and
 * puts the result on an Image, a SpriteRenderer or a ParticleEmitter. An empty atlas name goes to
 * ResourceManager for a stand-alone file, and the last two tests call that manager directly.
 * Misses are checked through the captured log as well as the null result. The expected names and
 * sizes come from the real built-in resources, so changing those can break these tests.
 */
using Nebrix.Engine;

namespace Game.Tests.Assets;

public class SpriteTests : ResourceFixture
{
    /// <summary>
    /// The atlas table is static while xUnit creates a new instance for each test, so clearing it
    /// here makes every test load its atlases afresh.
    /// </summary>
    public SpriteTests() => SpriteHelper.s_allSpriteAtlas.Clear();

    /// <summary>
    /// The image name is judged before the atlas: "no_such_atlas" with an empty image logs nothing,
    /// whereas an unknown atlas with a real image name is an error.
    /// </summary>
    [Theory]
    [InlineData("bullet", "")]
    [InlineData("", null)]
    [InlineData("no_such_atlas", "")]
    public void An_empty_image_name_is_no_sprite_and_no_log(string atlas, string? image)
    {
        using var log = Log.Capture();
        Assert.Null(SpriteHelper.s_loadSprite(atlas, image));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Atlas_sprites_are_found_by_name_and_each_atlas_loads_once()
    {
        var s = SpriteHelper.s_loadSprite("bullet", "round1_red")!;
        Assert.Equal("round1_red", s.Name);
        Assert.Same(SpriteHelper.s_allSpriteAtlas["bullet"].Texture, s.Texture);
        Assert.Same(s.Texture, SpriteHelper.s_loadSprite("bullet", "round2_red")!.Texture);
        // A missing sprite inside a known atlas gives null, as does a missing atlas; the error
        // line is asserted for the atlas.
        Assert.Null(SpriteHelper.s_loadSprite("bullet", "no_such_sprite"));
        using var log = Log.Capture();
        Assert.Null(SpriteHelper.s_loadSprite("nope", "x"));
        Assert.True(log.Contains(LogLevel.Error, "null atlas nope image x"));
    }

    [Fact]
    public void An_empty_atlas_name_loads_the_stand_alone_sprite_at_the_trimmed_path()
    {
        // The surrounding spaces are dropped before the lookup, so this and the clean path below
        // must share one cached sprite.
        var s = SpriteHelper.s_loadSprite("", "  bg/ui/login ")!;
        Assert.Equal(new Rect(0, 0, 750, 1334), s.PixelRect);
        Assert.Same(s, ResourceManager.Instance.LoadSprite("bg/ui/login"));
    }

    [Fact]
    public void Names_from_the_template_reach_the_image_at_start_with_the_pair_count_checked()
    {
        var obj = new SceneObject("cell", null, rect: true);
        var image = obj.AddComponent<Image>();
        var helper = obj.AddComponent<SpriteHelper>();
        // Set before the first frame, because the helper reads its arrays when it starts. There
        // are two atlas names for one image name: the pair at index 0 is applied, and the surplus
        // is logged with the atlas count of 2.
        helper.m_allAtlasName = new[] { "head", "card" };
        helper.m_allImageName = new[] { "avatar_1" };

        using var log = Log.Capture();
        Host.Frame();

        Assert.Equal("avatar_1", image.Sprite?.Name);
        Assert.True(log.Contains(LogLevel.Error, "cell atlasCount:2"));
        Assert.False(log.Contains("cell atlasCount:1"));
    }

    [Fact]
    public void SetSprite_prefers_the_image_then_the_renderer_and_refuses_bare_objects()
    {
        var renderer = new SceneObject("ship").AddComponent<SpriteRenderer>();
        var onRenderer = renderer.SceneObject.AddComponent<SpriteHelper>();
        var bare = new SceneObject("bare").AddComponent<SpriteHelper>();
        // The helpers start here with no names given, before the log is captured, so the error
        // checked later belongs to the SetSprite call.
        Host.Frame();

        onRenderer.SetSprite("nebrix", "ship");
        Assert.Equal("ship", renderer.Sprite?.Name);
        // SetSprite replaces the stored names with one-element arrays. On the bare object the
        // refused names are not kept, and both arrays hold one empty string.
        Assert.Equal(new[] { "nebrix" }, onRenderer.m_allAtlasName);
        Assert.Equal(new[] { "ship" }, onRenderer.m_allImageName);

        using var log = Log.Capture();
        bare.SetSprite("nebrix", "ship");
        Assert.True(log.Contains(LogLevel.Error, "error SetSprite bare"));
        Assert.Equal(new[] { "" }, bare.m_allAtlasName);
        Assert.Equal(new[] { "" }, bare.m_allImageName);
    }

    [Fact]
    public void Particle_emitters_get_their_slots_or_their_own_material()
    {
        var sheet = new SceneObject("sparks").AddComponent<ParticleEmitter>();
        sheet.TextureSheet = true;
        // The list length fixes the number of slots. Two slots against three names means the first
        // two sprites are placed, the third is dropped, and the error gives both counts.
        sheet.Sprites = new List<Sprite?> { null, null };
        var h1 = sheet.SceneObject.AddComponent<SpriteHelper>();
        h1.m_allAtlasName = new[] { "nebrix", "nebrix", "nebrix" };
        h1.m_allImageName = new[] { "particle_spark", "particle_star", "particle_glow" };

        // Without a texture sheet there are no slots to fill, so the atlas texture goes onto the
        // emitter's material.
        var plain = new SceneObject("glow").AddComponent<ParticleEmitter>();
        var h2 = plain.SceneObject.AddComponent<SpriteHelper>();
        h2.m_allAtlasName = new[] { "nebrix" };
        h2.m_allImageName = new[] { "particle_glow" };

        using var log = Log.Capture();
        Host.Frame();

        Assert.Equal(new[] { "particle_spark", "particle_star" }, sheet.Sprites.Select(s => s?.Name));
        Assert.True(log.Contains(LogLevel.Error, "sparks sprite count:2 atlasCount:3"));
        // The emitter must receive a material of its own. Writing the texture into the shared
        // SpriteDefault would change everything else drawn with it, hence the check that its
        // texture is still null.
        Assert.NotSame(Material.SpriteDefault, plain.SharedMaterial);
        Assert.Same(SpriteHelper.s_allSpriteAtlas["nebrix"].Texture, plain.SharedMaterial.MainTexture);
        Assert.Null(Material.SpriteDefault.MainTexture);
    }

    [Fact]
    public void Templates_come_through_the_registry_once_and_copies_go_under_their_parent()
    {
        Templates.Register("test/resources/cell", parent => new SceneObject("cell", parent, rect: true));
        var parent = new SceneObject("list", null, rect: true);

        // With false as the last argument the registered template itself comes back, and passing a
        // parent makes no difference to which object that is. With true a new copy is made under
        // the parent, keeping the template's name without a suffix.
        var t1 = ResourceManager.Instance.LoadPrefab("test/resources/cell", null, false);
        var t2 = ResourceManager.Instance.LoadPrefab("test/resources/cell", parent.Transform, false);
        var copy = ResourceManager.Instance.LoadPrefab("test/resources/cell", parent.Transform, true)!;

        Assert.Same(t1, t2);
        Assert.NotSame(t1, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("cell", copy.Name);
        Assert.Null(ResourceManager.Instance.LoadPrefab("test/resources/none", parent.Transform, true));
    }

    [Fact]
    public void Data_sprites_and_textures_by_path_log_their_misses()
    {
        var rm = ResourceManager.Instance;
        Assert.StartsWith("audio/", global::Tools.Default.Bytes2Str(rm.LoadData("data/md5"), 1));
        using var log = Log.Capture();
        Assert.Null(rm.LoadData("data/none"));
        Assert.True(log.Contains(LogLevel.Error, "LoadData data/none"));
        // The path exists but holds text, so the message names the file found, md5.txt; for a path
        // with nothing behind it the message has the path alone.
        Assert.Null(rm.LoadSprite("data/md5"));
        Assert.True(log.Contains(LogLevel.Error, "not find tex:data/md5, md5.txt"));
        Assert.Null(rm.LoadTexture("bg/none", 0, 0));
        Assert.True(log.Contains(LogLevel.Error, "not find tex bg/none"));

        Assert.Equal(750, rm.LoadTexture("bg/ui/lobby", 0, 0)!.Width);
        string png = Path.Combine(AppPaths.ResourcesFolder, "bg/ui/lobby.png");
        // A full file path with its extension works as well as a resource path without one. The 4,
        // 4 arguments do not shrink the result: the height is still the picture's own 1334.
        Assert.Equal(1334, rm.LoadTexture(png, 4, 4)!.Height);
        // Both ways of loading must share one cached sprite.
        Assert.Same(rm.LoadRes<Sprite>("bg/ui/lobby"), rm.LoadSprite("bg/ui/lobby"));
        Assert.Equal("md5", rm.LoadRes<TextAsset>("data/md5")!.name);
    }
}
