namespace Tessaly.Platform;

/// <summary>
/// Something a frame routine can yield to wait on, besides the built-in waits (null for one frame,
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, a <see cref="Routine"/> or a nested
/// enumerator). The scheduler asks once per frame, from the frame after the one the wait began in.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
