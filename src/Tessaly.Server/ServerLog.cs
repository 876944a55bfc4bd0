namespace Tessaly.Server;

/// <summary>Takes a line of the server's log, from any thread.</summary>
/// <param name="important">
/// A line that a log keeps past its size: a start, a stop, an engine's start, stop or crash, an error.
/// </param>
public delegate void ServerLog(string line, bool important = false);
