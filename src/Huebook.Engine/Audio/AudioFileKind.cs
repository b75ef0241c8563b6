using System.Buffers.Binary;

namespace Huebook.Engine;

internal enum AudioFileKind { Wav, Ogg }
