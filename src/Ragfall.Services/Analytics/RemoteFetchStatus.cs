namespace Ragfall.Services;

/// <summary>How the last fetch of the remote configuration went.</summary>
public enum RemoteFetchStatus
{
    Pending,
    Success,
    Failure,
}
