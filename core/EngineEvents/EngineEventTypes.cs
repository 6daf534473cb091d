using System.Numerics;
using Platform;

// Editor-bound events with one argument, typed so content can declare fields of them.

[Serializable] public class EngineEventBool : EngineEvent<bool> { }

[Serializable] public class EngineEventInt : EngineEvent<int> { }

[Serializable] public class EngineEventFloat : EngineEvent<float> { }

[Serializable] public class EngineEventString : EngineEvent<string> { }

[Serializable] public class EngineEventVector3 : EngineEvent<Vector3> { }

[Serializable] public class EngineEventColor : EngineEvent<Color> { }

[Serializable] public class EngineEventSceneObject : EngineEvent<SceneObject> { }
