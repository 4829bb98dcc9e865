// the engine's namespaces
global using Ironclash.Desktop.Backend;
