namespace Zelq.Server.Storage;

/// <summary>The database could not be reached or refused the server at start; the message names the setting to look at.</summary>
internal sealed class StorageUnavailableException(string message, Exception inner) : Exception(message, inner);
