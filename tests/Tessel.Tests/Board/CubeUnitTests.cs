/*
 * Checks a single block and the skins it wears, using a RulesWorld whose host is stepped by hand.
 * Blocks come from the world's Creater and skins from its colorControl; a drop moves only as the
 * host runs frames, unless its duration is zero.
 */
using System.Numerics;
using Tessel.Board;
using Tessel.Engine;

namespace Tessel.Tests.Board;

public class CubeUnitTests
{
    [Fact]
    public void SetLayer_and_SetAlpha_and_the_two_SetSprite_forms()
    {
        var w = new RulesWorld();
        var unit = w.Creater.GetCube();
        var skin = w.Control.colorControl.GetSpriteData(2);

        unit.SetSprite(skin);
        // The second form swaps the picture alone: the ID stays 2 from the SpriteData set before
        // it, so the order of these two calls matters.
        unit.SetSprite(w.Control.colorControl.GetSprite(2, 3));
        unit.SetLayer(GameDefine.selectingLayer);
        unit.SetAlpha(0.4f);

        Assert.Equal(2, unit.GetSpriteID);
        Assert.Same(w.Control.colorControl.GetSprite(2, 3), unit.render.Sprite);
        Assert.Equal(5, unit.render.SortingOrder);
        Assert.Equal(new Color(1f, 1f, 1f, 0.4f), unit.render.Color);
    }

    [Fact]
    public void Skins_cycle_from_the_current_count()
    {
        var colors = new RulesWorld().Control.colorControl;
        colors.count = 4;

        // The query is lazy and each draw advances the count, so enumerating ids a second time
        // would draw three further skins.
        var ids = Enumerable.Range(0, 3).Select(_ => colors.GetRandSpriteData().ID);

        Assert.Equal([4, 5, 0], ids);
        Assert.All(colors.sprites, s => Assert.Same(colors.GetSprite(s.ID, 0), s.sprite));
    }

    [Fact]
    public void A_drop_glides_to_its_cell_then_settles_to_scale_one()
    {
        var w = new RulesWorld();
        var unit = w.Creater.CreateABlock(new Vector2(1f, -3f), 0.6f);

        unit.DropDown(new Vector2(1f, -3f), new Vector2(4f, 2f), 0.05f);
        // One frame is about 0.017 s, well short of the 0.05 s glide, so the block must still be
        // on its way.
        w.Host.Frames(1);
        Assert.NotEqual(new Vector3(4f, 2f, 0f), unit.Transform.Position);

        w.Host.Seconds(0.5);
        Assert.Equal(new Vector3(4f, 2f, 0f), unit.Transform.Position);
        Assert.Equal(Vector3.One, unit.Transform.LocalScale);
    }

    [Fact]
    public void A_drop_of_no_duration_lands_at_once()
    {
        var w = new RulesWorld();
        var unit = w.Creater.CreateABlock(Vector2.Zero, 0.6f);

        unit.DropDown(Vector2.Zero, new Vector2(3f, 3f), 0f);

        // No frame has run, so the drop must have placed the block within the call.
        Assert.Equal(new Vector3(3f, 3f, 0f), unit.Transform.Position);
    }
}
