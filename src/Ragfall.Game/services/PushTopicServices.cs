using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>What the push-topic step works with: the player's store, the topic service, the device's locale, the wall clock, the log and the real time since start.</summary>
public sealed record PushTopicServices(IKeyValueStore Store, LocalTopics Topics, IDeviceLocale Locale, TimeProvider Time, Log Log, Func<float> RealtimeSinceStartup);
