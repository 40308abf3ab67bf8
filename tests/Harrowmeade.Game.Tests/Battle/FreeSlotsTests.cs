/*
 * Checks that FreeSlots hands back the lowest free index, whatever the order of freeing, and keeps
 * its marks when it grows. Set marks a slot free or taken, and First finds a free one without
 * taking it.
 */
namespace Harrowmeade.Game.Tests.Battle;

public sealed class FreeSlotsTests
{
    /// <summary>
    /// The indices sit on both sides of 64, 4,096 (64 x 64) and 262,144 (64 x 64 x 64), where a
    /// search in 64-wide groups moves to another group or level.
    /// </summary>
    [Theory]
    // slots in the pool, slots freed (in that order) -> the order requests take them back
    [InlineData(10, new[] { 7, 3, 9 }, new[] { 3, 7, 9 })]
    [InlineData(64, new[] { 63, 0 }, new[] { 0, 63 })]
    [InlineData(5000, new[] { 4999, 64, 4095, 4096, 65 }, new[] { 64, 65, 4095, 4096, 4999 })]
    [InlineData(300_000, new[] { 299_999, 262_144, 262_143, 1 }, new[] { 1, 262_143, 262_144, 299_999 })]
    public void Requests_take_the_lowest_free_slot_first_across_words_and_levels(int size, int[] freed, int[] taken)
    {
        var slots = new FreeSlots();
        slots.EnsureCapacity(size);
        foreach (int s in freed) slots.Set(s, true);
        var order = new List<int>();
        // First gives a negative number once nothing is free. Clearing the slot is what moves the
        // loop on.
        for (int s; (s = slots.First()) >= 0;)
        {
            order.Add(s);
            slots.Set(s, false);
        }
        Assert.Equal(taken, order);
    }

    [Fact]
    public void Growing_keeps_what_was_free_and_a_freed_slot_can_be_taken_again()
    {
        var slots = new FreeSlots();
        slots.Set(5, true);
        slots.Set(40, true);
        slots.EnsureCapacity(100_000);
        slots.Set(5, false);
        Assert.Equal(40, slots.First());
        slots.Set(99_999, true);
        slots.Set(40, false);
        Assert.Equal(99_999, slots.First());
        slots.Set(2, true);
        Assert.Equal(2, slots.First());
    }
}
