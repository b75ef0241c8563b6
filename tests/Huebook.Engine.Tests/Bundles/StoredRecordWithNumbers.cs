using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Huebook.Engine.Tests.Bundles;

public sealed class StoredRecordWithNumbers : StoredRecord
{
    public string palette = "";
}
