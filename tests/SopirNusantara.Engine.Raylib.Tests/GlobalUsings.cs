// The engine namespaces the drawing tests set their scenes up with.
global using SopirNusantara.Engine.Core;
global using SopirNusantara.Engine.Hosting;
global using SopirNusantara.Engine.Rendering;
