/*
 * Result of AudioHeaders.TryRead; Frames counts samples per channel, not bytes.
 */
namespace Huebook.Engine.Audio;

internal readonly record struct AudioFileInfo(AudioFileKind Kind, int Channels, int Frequency, long Frames);
