/*
 * Builds the command line by hanging each command under one root, then parses the arguments and
 * runs the command they select; that command's result becomes the process exit code.
 */
using System.CommandLine;
using Huebook.Content.Commands;

var root = new RootCommand("Huebook content builder: source art to pictures, previews, bundles and catalogues; a local content server.");
root.Subcommands.Add(ImportCommands.ImportSvg());
root.Subcommands.Add(ImportCommands.ImportPixel());
root.Subcommands.Add(ImportCommands.ImportPhoto());
root.Subcommands.Add(CheckCommand.Create());
root.Subcommands.Add(GenerateCommand.Create());
root.Subcommands.Add(PreviewCommand.Create());
root.Subcommands.Add(BuildCommand.Create());
root.Subcommands.Add(ListCommand.Create());
root.Subcommands.Add(ServeCommand.Create());
return root.Parse(args).Invoke();
