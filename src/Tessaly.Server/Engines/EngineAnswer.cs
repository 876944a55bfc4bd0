using System.Text.Json.Nodes;
using Tessaly.Wire;

namespace Tessaly.Server.Engines;

/// <summary>An answer in KataGo's form. It is kept as JSON so that KataGo's own reaches the player whole.</summary>
/// <param name="Json">The answer; the server puts the player's id into it.</param>
public sealed record EngineAnswer(JsonObject Json)
{
    public static implicit operator EngineAnswer(KatagoPacket packet) =>
        new(JsonNode.Parse(WireJson.Write(packet))!.AsObject());

    /// <summary>A final "no", such as for an illegal position: asking again would not help.</summary>
    public static EngineAnswer Error(string text) => new(new JsonObject { ["error"] = text });

    /// <summary>An error with a reason that the game words itself, as <see cref="KatagoPacket.refused"/> says.</summary>
    public static EngineAnswer Refusal(string text, string refused) =>
        new(new JsonObject { ["error"] = text, ["refused"] = refused });
}
