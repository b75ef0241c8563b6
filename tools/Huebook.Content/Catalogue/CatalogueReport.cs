using System.Globalization;
using System.Numerics;
using System.Text;
using Clipper2Lib;
using Huebook.App;
using Huebook.Coloring;
using Huebook.Content.Pictures;
using Huebook.Engine;
using Huebook.Geometry;

namespace Huebook.Content.Catalogue;

public sealed class CatalogueReport
{
    public List<(string book, string page, bool builtin, int regions, int colors)> Pages = new();
    public List<string> Files = new();
    public List<string> Problems = new();
}
