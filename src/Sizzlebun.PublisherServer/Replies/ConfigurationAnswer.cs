using Sizzlebun.PublisherServer.Configuration;

namespace Sizzlebun.PublisherServer.Replies;

/// <summary>Which game asked and which entry of the configuration answered it.</summary>
public sealed record ConfigurationAnswer(GameKey Game, string Source);
