namespace BraskGame.Server;

internal sealed class BraskOnlinePlayWire
{
    public string Type { get; set; } = "play_card";
    public string PlayerId { get; set; } = "";
    public string Side { get; set; } = "";
    public string Card { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Elixir { get; set; }
    public int ServerSeq { get; set; }
    public int ClientSeq { get; set; }

    /// <summary>The battle tick at which both clients apply the play.</summary>
    public long Tick { get; set; }

    /// <summary>The last tick of which every play had been sent when this one was accepted (always before its tick).</summary>
    public long Horizon { get; set; }
}
