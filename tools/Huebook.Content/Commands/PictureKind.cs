using System.CommandLine;
using System.Text;
using Huebook.Coloring;
using Huebook.Content.Pictures;
using Huebook.Engine;
using Spectre.Console;

namespace Huebook.Content.Commands;

public enum PictureKind { None, Numbered, Pixel }
