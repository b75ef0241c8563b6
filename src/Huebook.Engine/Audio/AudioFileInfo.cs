using System.Buffers.Binary;

namespace Huebook.Engine;

internal readonly record struct AudioFileInfo(AudioFileKind Kind, int Channels, int Frequency, long Frames);
