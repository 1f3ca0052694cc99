using System.CommandLine.Invocation;
using Stillwend.Desktop;

var parse = DesktopOptions.CreateCommand(DesktopApp.Run).Parse(args);
// A mistyped option gets its error line, not the whole help text.
if (parse.Action is ParseErrorAction onError) onError.ShowHelp = false;
return parse.Invoke();
