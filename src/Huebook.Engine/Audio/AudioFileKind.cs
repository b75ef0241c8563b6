/*
 * Records which of the two readers in AudioHeaders accepted the data.
 */
namespace Huebook.Engine.Audio;

internal enum AudioFileKind { Wav, Ogg }
