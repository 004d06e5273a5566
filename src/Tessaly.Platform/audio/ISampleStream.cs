namespace Tessaly.Platform;

/// <summary>
/// Sound made as it plays: interleaved float frames, one block after another, with no end (a loop goes round for
/// as long as it is read). Only what the next blocks need is held, never the whole sound. One reader at a time.
/// </summary>
public interface ISampleStream
{
    /// <summary>Fills <paramref name="output"/> (a whole number of frames) with the next frames.</summary>
    void Read(Span<float> output);

    /// <summary>A stream that goes on from this one's point on its own; cheap, so it may be called while sound
    /// plays.</summary>
    ISampleStream Copy();
}
