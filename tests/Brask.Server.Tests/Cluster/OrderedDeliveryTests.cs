using System.Text;

namespace BraskGame.Server.Tests;

public sealed class OrderedDeliveryTests
{
    private sealed class RecordingSink : IMessageSink
    {
        public List<string> Sent { get; } = [];

        public bool Send(byte[] message)
        {
            lock (Sent) Sent.Add(Encoding.UTF8.GetString(message));
            return true;
        }
    }

    [Theory]
    [InlineData(new long[] { 1, 2, 3 }, "1 2 3")]
    [InlineData(new long[] { 2, 3, 1 }, "1 2 3")]
    [InlineData(new long[] { 3, 1, 1, 2, 2 }, "1 2 3")]
    public void Messages_reach_the_socket_in_their_numbers_order_once_each(long[] arrivals, string expected)
    {
        var sink = new RecordingSink();
        using var delivery = new OrderedDelivery(sink, TimeProvider.System);
        var stream = Guid.NewGuid();

        foreach (long number in arrivals) delivery.Deliver(stream, number, Encoding.UTF8.GetBytes(number.ToString()));

        Assert.Equal(expected, string.Join(" ", sink.Sent));
    }

    [Fact]
    public async Task A_message_that_never_comes_holds_the_later_ones_only_briefly()
    {
        var sink = new RecordingSink();
        using var delivery = new OrderedDelivery(sink, TimeProvider.System);
        var stream = Guid.NewGuid();

        delivery.Deliver(stream, 1, "1"u8.ToArray());
        delivery.Deliver(stream, 3, "3"u8.ToArray());
        delivery.Deliver(stream, 4, "4"u8.ToArray());
        Assert.Equal(["1"], sink.Sent);
        await Task.Delay(OrderedDelivery.GapWait * 3);
        delivery.Deliver(stream, 5, "5"u8.ToArray());

        lock (sink.Sent) Assert.Equal(["1", "3", "4", "5"], sink.Sent);
    }

    [Fact]
    public void A_new_stream_starts_its_own_numbering_after_the_old_one_is_sent_on()
    {
        var sink = new RecordingSink();
        using var delivery = new OrderedDelivery(sink, TimeProvider.System);

        delivery.Deliver(Guid.NewGuid(), 2, "old 2"u8.ToArray());
        delivery.Deliver(Guid.NewGuid(), 1, "new 1"u8.ToArray());

        Assert.Equal(["old 2", "new 1"], sink.Sent);
    }
}
