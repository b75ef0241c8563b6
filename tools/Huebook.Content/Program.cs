using System.CommandLine;
using Huebook.Content.Commands;

var root = new RootCommand("Huebook content builder: source art to pictures, previews, bundles and catalogues; a local content server.");
root.Subcommands.Add(ImportCommands.ImportSvg());
return root.Parse(args).Invoke();
