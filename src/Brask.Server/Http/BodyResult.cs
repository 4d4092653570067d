using System.Diagnostics.CodeAnalysis;

namespace BraskGame.Server;

internal sealed record BodyResult<T>(T? Value, IResult? Refusal) where T : class
{
    [MemberNotNullWhen(false, nameof(Value))]
    [MemberNotNullWhen(true, nameof(Refusal))]
    public bool Failed => Refusal is not null;
}
