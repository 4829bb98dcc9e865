// the engine's namespaces, which most tests use
global using Ironclash.Platform.Core;
global using Ironclash.Platform.SceneGraph;
global using Ironclash.Platform.Tasks;
global using Ironclash.Platform.Time;
global using Ironclash.Platform.Host;
global using Ironclash.Platform.Store;
global using Ironclash.Platform.Audio;
global using Ironclash.Platform.Http;
global using Ironclash.Platform.Input;
global using Ironclash.Platform.Localisation;
global using Ironclash.Platform.Navigation;
global using Ironclash.Platform.Physics;
global using Ironclash.Platform.Render;
global using Ironclash.Platform.Ui;
global using Ironclash.Platform.Notifications;
