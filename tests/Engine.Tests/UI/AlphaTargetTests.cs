/*
 * Fades an image and a canvas group over half a second and runs the host for a full second, so
 * both tweens have finished before their alpha is read.
 */
using Nebrix.Engine;

namespace Engine.Tests.UI;

public class AlphaTargetTests
{
    [Fact]
    public void FadesReachImagesAndCanvasGroups()
    {
        var host = new HeadlessHost();
        var node = new SceneObject("img", null, rect: true);
        var image = node.AddComponent<Image>();
        var group = new SceneObject("grp", null, rect: true).AddComponent<CanvasGroup>();

        Nebrix.Engine.Tween.Fade(image, 0f, 0.5f);
        Nebrix.Engine.Tween.Fade(group, 0.25f, 0.5f);
        host.Run(1f);

        Assert.Equal(0f, image.Color.A, 3);
        // The fade may change alpha only.
        Assert.Equal(1f, image.Color.R, 3);
        Assert.Equal(0.25f, group.Alpha, 3);
    }
}
