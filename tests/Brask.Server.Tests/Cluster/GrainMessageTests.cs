using System.Reflection;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Serialization;

namespace BraskGame.Server.Tests;

/// <summary>
/// Every message that crosses grains needs a generated serializer: without one it builds cleanly and fails
/// only at run time, on a call between two nodes.
/// </summary>
public sealed class GrainMessageTests
{
    private static readonly Serializer Serializer = new ServiceCollection()
        .AddSerializer(builder => builder.AddAssembly(typeof(ServerApp).Assembly))
        .BuildServiceProvider()
        .GetRequiredService<Serializer>();

    public static TheoryData<Type> MessageTypes()
    {
        var grainInterfaces = typeof(ServerApp).Assembly.GetTypes()
            .Where(type => type.IsInterface && (typeof(IGrain).IsAssignableFrom(type) || typeof(IGrainObserver).IsAssignableFrom(type)));
        var types = grainInterfaces
            .SelectMany(type => type.GetMethods())
            .SelectMany(method => method.GetParameters().Select(parameter => parameter.ParameterType).Append(method.ReturnType))
            .Select(Unwrap)
            .Where(type => type != typeof(void) && !typeof(IAddressable).IsAssignableFrom(type))
            .Distinct()
            .OrderBy(type => type.FullName);
        var data = new TheoryData<Type>();
        foreach (var type in types) data.Add(type);
        return data;
    }

    [Theory]
    [MemberData(nameof(MessageTypes))]
    public void Every_type_in_a_grain_call_has_a_serializer(Type type)
    {
        Assert.True(Serializer.CanSerialize(type), $"{type} crosses grains without a generated serializer");
    }

    [Fact]
    public void The_grain_messages_survive_a_round_trip()
    {
        var play = new PlayCommand(7, "Tank", 1.25f, -3.5f);
        var start = new MatchStart("first", "second", 1_700_000_000_123);
        var ticket = new SocketTicket(638_000_000_000_000_001, "match", null);
        var reply = GrainReply.With([1, 2, 3]);

        Assert.Equal(play, RoundTrip(play));
        Assert.Equal(start, RoundTrip(start));
        Assert.Equal(ticket, RoundTrip(ticket));
        var replied = RoundTrip(reply);
        Assert.True(replied.Running);
        Assert.Equal([1, 2, 3], replied.Message);
        Assert.False(RoundTrip(GrainReply.NotRunning).Running);
    }

    private static T RoundTrip<T>(T value) => Serializer.Deserialize<T>(Serializer.SerializeToArray(value))!;

    private static Type Unwrap(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Task<>) ? type.GetGenericArguments()[0]
        : type == typeof(Task) ? typeof(void)
        : Nullable.GetUnderlyingType(type) ?? type;
}
