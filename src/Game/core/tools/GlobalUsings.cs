// The scene toolbox lives in the Tools namespace; the game calls it by its short name.
global using EngineExt = Tools.EngineExt;
