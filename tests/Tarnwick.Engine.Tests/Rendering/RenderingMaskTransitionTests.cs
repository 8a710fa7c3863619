/*
 * Checks the state a MaskTransition offers a renderer: a cutoff held between 0 and 1, and whether
 * it is to be shown at all.
 */
using Tarnwick.Engine.Core;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class RenderingMaskTransitionTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)] // an overshooting tween never covers more than all
    [InlineData(float.NaN, 0f)]
    public void Value_stays_a_cutoff_between_0_and_1(float set, float expected)
    {
        var effect = new World().CreateObject("Camera").AddBehaviour<MaskTransition>();

        effect.Value = set;

        // NaN needs a rule of its own, because an ordinary clamp passes it through; here it reads
        // back as 0.
        Assert.Equal(expected, effect.Value);
    }

    [Fact]
    public void It_shows_only_while_switched_on_and_its_object_is_active()
    {
        var world = new World();
        var effect = world.CreateObject("Camera").AddBehaviour<MaskTransition>();
        // A new effect starts hidden, and it shows only while both its own switch and its object
        // are on.
        Assert.False(effect.IsShown);

        effect.Visible = true;
        Assert.True(effect.IsShown);
        effect.GameObject.SetActive(false);
        Assert.False(effect.IsShown);
    }
}
