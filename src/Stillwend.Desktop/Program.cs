/*
 * Passes the arguments, DesktopApp.Run and the error stream to DesktopOptions, whose result
 * becomes the exit code.
 */
using Stillwend.Desktop;

return DesktopOptions.Invoke(args, DesktopApp.Run, Console.Error);
