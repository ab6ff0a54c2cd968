/*
 * Checks a byte ring buffer: wrapping at the end, growth in steps up to an optional bound, refusal
 * of writes that do not fit, and peeking. The tests write known sequences, move the read and write
 * positions with partial reads, and compare what comes back with the expected order of bytes. Many
 * cases are built so that data crosses the end of the storage, since the positions are easiest to
 * get wrong there. Writes that do not fit throw, while bad arguments return zero.
 */
using Net;

namespace Game.Tests.Net;

public class CirculeBufferTests
{
    /// <summary>
    /// Neighbouring bytes differ by 7 and a value repeats only after 256 steps, so swapped or
    /// shifted blocks show up. Another start gives a sequence that can be told from the first.
    /// </summary>
    static byte[] Seq(int count, int start = 0) => Enumerable.Range(start, count).Select(i => (byte)(i * 7 + 3)).ToArray();

    [Fact]
    public void A_write_across_the_end_continues_at_zero_and_reads_back_in_order()
    {
        var buffer = new CirculeBuffer(16, false);
        buffer.Write(Seq(12), 0, 12);
        var sink = new byte[16];
        Assert.Equal(10, buffer.Read(sink, 0, 10));
        var wrapped = Seq(10, 100);
        Assert.Equal(10, buffer.Write(wrapped, 0, 10));
        // Two bytes remain at 10 and 11. Of the ten new ones, four fill 12 to 15 and six go on
        // from zero, so the write position is 6 and twelve bytes are held.
        Assert.Equal(6, buffer.WritePos);
        Assert.Equal(12, buffer.Length);

        var all = new byte[12];
        Assert.Equal(12, buffer.Read(all, 0, 12));
        Assert.Equal(Seq(12).Skip(10).Concat(wrapped), all);
        // Draining the buffer sets both positions back to zero; without that they would both stand
        // at 6.
        Assert.Equal((0, 0), (buffer.ReadPos, buffer.WritePos));
    }

    [Fact]
    public void Reading_more_than_held_gives_the_held_count_and_a_full_buffer_wraps_to_equal_positions()
    {
        var buffer = new CirculeBuffer(8, false);
        buffer.Write(Seq(5), 0, 5);
        var sink = new byte[20];
        Assert.Equal(5, buffer.Read(sink, 0, 20));
        Assert.True(buffer.IsEmpty());

        buffer.Write(Seq(3), 0, 3);
        buffer.Read(sink, 0, 1);
        buffer.Write(Seq(6), 0, 6);
        Assert.True(buffer.IsFull());
        // One byte of three was read, so the positions are 1 and 3; six more take the write
        // position to 9, which wraps to 1. Equal positions can thus mean full as well as empty.
        Assert.Equal(buffer.ReadPos, buffer.WritePos);
        Assert.Equal(8, buffer.Read(sink, 0, 8));
        Assert.Equal(Seq(3).Skip(1).Concat(Seq(6)), sink.Take(8));
    }

    /// <summary>
    /// The default buffer starts at 8192 bytes. 8000 + 192 just fits and 193 costs one step of
    /// 2048. 12289 is one byte more than two steps give (12288), so it takes a third.
    /// </summary>
    [Theory]
    [InlineData(0, 9000, 10240)]
    [InlineData(5000, 4000, 10240)]
    [InlineData(8000, 192, 8192)]
    [InlineData(8000, 193, 10240)]
    [InlineData(0, 12289, 14336)]
    public void Growth_is_in_2048_byte_steps_and_keeps_the_bytes_in_order(int held, int added, int capacity)
    {
        var buffer = new CirculeBuffer();
        var first = Seq(held);
        buffer.Write(first, 0, held);
        // move the read position so that growth has to unwrap
        if (held > 100)
        {
            var tmp = new byte[100];
            buffer.Read(tmp, 0, 100);
            buffer.Write(tmp, 0, 100);
            // The first 100 bytes were read and written again at the back, so the expected order
            // is rotated in the same way; the held count does not change.
            first = first.Skip(100).Concat(first.Take(100)).ToArray();
        }
        var more = Seq(added, 50);
        buffer.Write(more, 0, added);
        Assert.Equal(capacity, buffer.CurrentCapacity);
        var all = new byte[held + added];
        Assert.Equal(held + added, buffer.Read(all, 0, all.Length));
        Assert.Equal(first.Concat(more), all);
    }

    [Fact]
    public void A_fixed_buffer_refuses_what_does_not_fit_and_keeps_its_content()
    {
        var buffer = new CirculeBuffer(8, false);
        buffer.Write(Seq(6), 0, 6);
        var e = Assert.Throws<InvalidOperationException>(() => buffer.Write(Seq(3), 0, 3));
        Assert.Equal("Buffer full, can't write any more.", e.Message);
        var sink = new byte[8];
        // Asking for 8 gives only the 6 held: the refused write of 3 stored nothing, not even the
        // 2 bytes that had room.
        Assert.Equal(6, buffer.Peek(sink, 0, 8));
        Assert.Equal(Seq(6), sink.Take(6));
    }

    [Fact]
    public void An_upper_capacity_below_the_start_makes_a_fixed_buffer_and_growth_never_passes_it()
    {
        var fixedOne = new CirculeBuffer(16, true, 8);
        // The start size of 16 wins over the lower bound of 8, so the seventeenth byte is the
        // first that does not fit.
        Assert.Throws<InvalidOperationException>(() => fixedOne.Write(Seq(17), 0, 17));
        var capped = new CirculeBuffer(16, true, 1000);
        Assert.Throws<InvalidOperationException>(() => capped.Write(Seq(3000), 0, 3000));
        // The refusal comes before any growth, so a failed write leaves the capacity as it was.
        Assert.Equal(16, capped.CurrentCapacity);
        // Less than a step below the bound: the buffer still grows, to the bound.
        capped.Write(Seq(900), 0, 900);
        Assert.Equal(1000, capped.CurrentCapacity);

        var roomy = new CirculeBuffer(16, true, 4000);
        roomy.Write(Seq(2000), 0, 2000);
        Assert.Equal(16 + 2048, roomy.CurrentCapacity);
        roomy.Write(Seq(1000, 9), 0, 1000);
        // Two steps would make 4112: the last one stops at the bound.
        Assert.Equal(4000, roomy.CurrentCapacity);
        roomy.Write(Seq(1000, 5), 0, 1000);
        // 2000 + 1000 + 1000 bytes fill the bound of 4000 exactly, so one more byte is refused.
        Assert.Throws<InvalidOperationException>(() => roomy.Write(Seq(1), 0, 1));
        var all = new byte[4000];
        Assert.Equal(4000, roomy.Read(all, 0, 4000));
        Assert.Equal(Seq(2000).Concat(Seq(1000, 9)).Concat(Seq(1000, 5)), all);
    }

    [Fact]
    public void A_write_behind_the_read_position_after_a_wrap_fills_the_gap_in_order()
    {
        var buffer = new CirculeBuffer(16, false);
        buffer.Write(Seq(12), 0, 12);
        var sink = new byte[16];
        buffer.Read(sink, 0, 10);
        buffer.Write(Seq(6, 20), 0, 6);
        // Twelve written plus six is 18, which wraps to 2, while reading stopped at 10.
        Assert.Equal((10, 2), (buffer.ReadPos, buffer.WritePos));
        // The write position now lies behind the read position: the free bytes are the run between them.
        Assert.Equal(8, buffer.Write(Seq(8, 40), 0, 8));
        Assert.True(buffer.IsFull());
        Assert.Equal((10, 10), (buffer.ReadPos, buffer.WritePos));
        var all = new byte[16];
        Assert.Equal(16, buffer.Read(all, 0, 16));
        Assert.Equal(Seq(12).Skip(10).Concat(Seq(6, 20)).Concat(Seq(8, 40)), all);
    }

    [Fact]
    public void Peek_keeps_the_bytes_and_bad_arguments_give_zero()
    {
        var buffer = new CirculeBuffer();
        buffer.Write(Seq(4), 0, 4);
        var a = new byte[4];
        var b = new byte[4];
        buffer.Peek(a, 0, 4);
        buffer.Peek(b, 0, 4);
        Assert.Equal(a, b);
        Assert.Equal(4, buffer.Length);

        Assert.Equal(0, buffer.Peek(a, 0, -1));
        Assert.Equal(0, buffer.Read(a, -1, 2));
        Assert.Equal(0, buffer.Write(a, 0, -1));
        // Offset 2 plus count 3 needs five bytes from an array of four, so nothing is written.
        Assert.Equal(0, buffer.Write(a, 2, 3));
        Assert.Equal(0, buffer.Read(null!, 0, 1));
        // None of the refused calls changed the content: the four bytes are still held.
        Assert.Equal(4, buffer.Length);
    }
}
