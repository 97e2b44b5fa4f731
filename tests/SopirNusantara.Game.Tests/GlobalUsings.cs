// The engine's namespaces this project builds on; the engine itself names its imports file by file.
global using SopirNusantara.Engine.Ads;
global using SopirNusantara.Engine.Animation;
global using SopirNusantara.Engine.Audio;
global using SopirNusantara.Engine.Clock;
global using SopirNusantara.Engine.Core;
global using SopirNusantara.Engine.Diagnostics;
global using SopirNusantara.Engine.Input;
global using SopirNusantara.Engine.Particles;
global using SopirNusantara.Engine.Physics;
global using SopirNusantara.Engine.Rendering;
global using SopirNusantara.Engine.Settings;
global using SopirNusantara.Engine.Sky;
global using SopirNusantara.Engine.UI;
global using SopirNusantara.Engine.Vehicles;
