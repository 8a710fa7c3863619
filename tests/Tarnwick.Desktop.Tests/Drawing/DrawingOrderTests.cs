/*
 * Checks one frame cycle of DrawList: objects are added with an order, sorted, read back by index
 * and cleared for reuse. Each sorted entry is mapped back to the place where it was listed, so the
 * expected arrays hold listing positions, not orders.
 */
using Tarnwick.Desktop.Drawing;
using Tarnwick.Engine.Core;

namespace Tarnwick.Desktop.Tests.Drawing;

public class DrawingOrderTests
{
    [Theory]
    [InlineData(new[] { 5, 1, 5, 1, 0, 5 }, new[] { 4, 1, 3, 0, 2, 5 })]
    [InlineData(new[] { 3, 3, 3 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 1, 0 }, new[] { 2, 1, 0 })]
    [InlineData(new[] { -100, 10, 5, 10, 1, 40, 3, 5 }, new[] { 0, 4, 6, 2, 7, 1, 3, 5 })]
    public void Draw_order_ascends_and_ties_keep_listing_order(int[] orders, int[] expected)
    {
        var world = new World();
        var list = new DrawList();
        var objects = new GameObject[orders.Length];
        for (int i = 0; i < orders.Length; i++)
        {
            objects[i] = world.CreateObject("o" + i);
            list.Add(objects[i], null, null, orders[i]);
        }
        list.Sort();
        var drawn = new int[list.Count];
        // For orders 5, 1, 5, 1, 0, 5 the 0 listed at 4 comes first, then the 1s from 1 and 3,
        // then the 5s from 0, 2 and 5.
        for (int i = 0; i < list.Count; i++) drawn[i] = Array.IndexOf(objects, list[i].Object);
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void The_list_grows_past_its_first_capacity_and_clears_for_the_next_frame()
    {
        var world = new World();
        var list = new DrawList();
        var o = world.CreateObject("o");
        // Orders fall from 1000 to 1, so the list arrives fully reversed and only a real sort puts
        // 1 in front.
        for (int i = 0; i < 1000; i++) list.Add(o, null, null, 1000 - i);
        list.Sort();
        Assert.Equal(1000, list.Count);
        Assert.Equal(1, list[0].Order);
        Assert.Equal(1000, list[999].Order);
        list.Clear();
        Assert.Equal(0, list.Count);
    }
}
