namespace Sizzlebun.PublisherServer.PublisherConsole;

/// <summary>One thing wrong with an edit: the field's JSON path, as the loader names it, and what is wrong.</summary>
public sealed record ConfigProblem(string Field, string Problem);
