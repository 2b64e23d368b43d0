using Tessel.Engine;

namespace Tessel.Audio;

/// <summary>One row of the sound table: the clip of a kind and the volume (0..1) it plays at.</summary>
public sealed record InputAudio(TypeAudio type, AudioClip audioClip, float vollume);
