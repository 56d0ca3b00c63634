/*
 * Checks that a Button's state reaches its target Image through DrawColor and DrawSprite, leaving
 * the image's own colour untouched. Both are read straight after each change, with no tick
 * between.
 */
namespace Tarnwick.Engine.Tests.UI;

public sealed class ButtonDrawStateTests
{
    [Fact]
    public void ButtonStateTintsItsTargetGraphicForTheRenderer()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var canvas = new SceneObject(rt, "canvas", null);
        canvas.AddComponent<Canvas>();
        var btnObj = new SceneObject(rt, "btn", canvas.Transform);
        btnObj.AddComponent<UIRect>();
        var icon = new SceneObject(rt, "icon", btnObj.Transform);
        icon.AddComponent<UIRect>();
        var image = icon.AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0.5f);
        var button = btnObj.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors.disabledColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        var swapped = Sprite.Create(new Texture2D(2, 2));
        button.sprites.disabledSprite = swapped;

        Assert.Equal(image.color, image.DrawColor);
        button.interactable = false;
        // The expected colour is the product per channel: red 1 × 0.5 = 0.5 and alpha 0.5 × 1 =
        // 0.5, so the icon stays half transparent.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.DrawColor);
        Assert.Null(image.DrawSprite);
        // Switching to sprites while disabled must also drop the tint.
        button.transition = ButtonTransition.SpriteSwap;
        Assert.Same(swapped, image.DrawSprite);
        Assert.Equal(image.color, image.DrawColor);
    }
}
