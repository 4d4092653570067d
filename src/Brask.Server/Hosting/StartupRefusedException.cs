namespace BraskGame.Server;

/// <summary>The server cannot start for a reason that is already logged in one line; no stack trace is due.</summary>
internal sealed class StartupRefusedException(string reason) : Exception(reason);
