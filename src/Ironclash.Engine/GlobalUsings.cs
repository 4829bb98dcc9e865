// every engine namespace, so a file names only what it takes from outside the engine
// ours, not System.Threading.Tasks.TaskScheduler
global using TaskScheduler = Ironclash.Platform.Tasks.TaskScheduler;
