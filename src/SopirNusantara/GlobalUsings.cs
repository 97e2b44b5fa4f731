// The engine's namespaces this project builds on; the engine itself names its imports file by file.
global using SopirNusantara.Engine.Core;
global using SopirNusantara.Engine.Device;
global using SopirNusantara.Engine.Diagnostics;
global using SopirNusantara.Engine.Hosting;
global using SopirNusantara.Engine.Replays;
global using SopirNusantara.Engine.Settings;
global using SopirNusantara.Engine.UI;
