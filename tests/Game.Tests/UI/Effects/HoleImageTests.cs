/*
 * Checks HoleImage, which takes the place and size of its own rectangle and writes them as screen
 * fractions into the _param vector of another image's material. Activation pushes the values at
 * once, and by the end of the next frame the target has a private material copy. Wrong or missing
 * references must be logged without stopping the component.
 */
using System.Numerics;
using Game.Tests.Screens;
using Nebrix.Engine;

namespace Game.Tests.Effects;

public class HoleImageTests : UIFixture
{
    (HoleImage hole, ShaderImage target) Build(string material)
    {
        var target = new SceneObject("target", App.m_trCanvas, rect: true).AddComponent<ShaderImage>();
        target.Material = new Material(material, Shader.Find("uihole"));
        var o = new SceneObject("hole", App.m_trCanvas, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(200, 100);
        // The object is inactive while it is put together, so that m_refImage is set before the
        // component's enable code runs.
        o.SetActive(false);
        var own = o.AddComponent<ShaderImage>();
        var hole = o.AddComponent<HoleImage>();
        hole.m_refImage = target;
        return (hole, target);
    }

    [Fact]
    public void A_centred_hole_pushes_screen_fractions_and_the_start_copies_the_material()
    {
        Nebrix.Engine.Screen.SetSize(1080, 1920);
        Host.Frame();
        Consts.s_setting.m_screenSize = new Vector2(1080, 1920);
        Consts.s_setting.m_canvasSize = new Vector2(1080, 1920);
        var (hole, target) = Build("uihole");
        var shared = target.Material!;
        hole.SceneObject.SetActive(true);
        var p = shared.GetVector("_param");
        Assert.Equal(0.5f, p.X, 3); Assert.Equal(0.5f, p.Y, 3);
        // Z and W are half the size over the canvas: 100/1080 ≈ 0.0926 and 50/1920 ≈ 0.026.
        Assert.Equal(0.0926f, p.Z, 3); Assert.Equal(0.026f, p.W, 3);
        Host.Frame();
        Assert.NotSame(shared, target.Material);
        Assert.False(hole.SceneObject.GetComponent<ShaderImage>()!.Enabled);
    }

    [Fact]
    public void Wrong_material_or_no_image_is_logged_and_still_works()
    {
        using var log = Log.Capture();
        var (hole, target) = Build("plain");
        hole.SceneObject.SetActive(true);
        Assert.True(log.Contains(LogLevel.Error, "use material uihole, plain"));
        Assert.True(target.Material!.HasProperty("_param"));

        var bare = new SceneObject("bare", App.m_trCanvas, rect: true);
        bare.AddComponent<HoleImage>();
        Host.Frame();
        Assert.True(log.Contains(LogLevel.Info, "no image"));
        Assert.True(log.Contains(LogLevel.Error, "no image"));
    }
}
