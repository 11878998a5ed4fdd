/*
 * Tests the first-in, first-out pool of ids that downloads draw from, including what it answers
 * when it is empty.
 */
namespace Pelloran.Loomkit.Tests;

public sealed class IdPoolTests
{
    [Fact]
    public void Ids_come_oldest_first_then_minus_one_and_a_returned_id_queues_at_the_back_once()
    {
        var pool = new IdPool(3, 5);
        Assert.Equal(3, pool.Pop());
        pool.Push(3);
        pool.Push(3);
        Assert.Equal([4, 5, 3], new[] { pool.Pop(), pool.Pop(), pool.Pop() });
        Assert.Equal(-1, pool.Pop());
        pool.Push(9);
        // The pool takes back 9 although it lies outside its starting range of 3 to 5.
        Assert.Equal(9, pool.Pop());
    }

    [Fact]
    public void The_download_pool_holds_one_to_a_thousand()
    {
        var pool = new IdPool(1, 1000);
        Assert.Equal(1000, pool.Count);
        Assert.Equal(1, pool.Pop());
    }
}
