"""The day light and its weather, the menu scene's falling ragdolls and the scene roots' render settings."""

# the look at creation: the sun's own colour and intensity and the scenes' ambient light (the first key keeps
# them, so a day starts without a jump)
SUN_COLOR = [1, 0.96, 0.88, 1]
SUN_INTENSITY = 1.05
AMBIENT = [0.46, 0.48, 0.52, 1]

# morning, noon, afternoon, dusk, night: the keys read on the lit field, figures and backdrop of every backdrop
LIGHT_KEYS = [
    (0.0, SUN_COLOR, AMBIENT, SUN_INTENSITY),
    (0.3, [1, 0.98, 0.94, 1], [0.5, 0.52, 0.56, 1], 1.12),
    (0.62, [1, 0.84, 0.62, 1], [0.46, 0.42, 0.42, 1], 1.0),
    (0.85, [1, 0.5, 0.28, 1], [0.32, 0.24, 0.3, 1], 0.78),
    (1.0, [0.42, 0.48, 0.82, 1], [0.13, 0.15, 0.28, 1], 0.42),
]


def light_keys():
    return [{"dayTime": t, "lightColor": c, "ambientColor": a, "lightDirection": [0, 0, 0], "lightIntensity": i}
            for t, c, a, i in LIGHT_KEYS]


def sun():
    return {"name": "Sun", "transform": {"euler": [50, 30, 0]}, "components": [
        {"type": "Light", "fields": {"color": SUN_COLOR, "intensity": SUN_INTENSITY}},
        {"type": "DayLightChange", "fields": {
            "daySeconds": 140, "awakeHasWeatherPossible": 0.2,
            "weatherSystem": [{"ref": "Weather/Rain"}, {"ref": "Weather/Downpour"}],
            "weatherDuration": [25, 45], "nextWeatherTime": [40, 100], "data": light_keys()}}]}


def _rain(name, rate, speed, size, alpha, seed):
    # a disc of emitters high over the field, pointing down, in front of the camera
    return {"name": name, "active": False, "transform": {"position": [0, 11, 9], "euler": [90, 0, 0]}, "components": [
        {"type": "ParticleSystem", "fields": {
            "loop": True, "duration": 1, "randomSeed": seed, "rateOverTime": rate, "maxParticles": int(rate * 1.1),
            "startLifetime": 0.85, "startSpeed": speed, "startSize": size, "lengthScale": 0.035, "shape": "Cone", "shapeAngle": 2, "shapeRadius": 13,
            "startColor": [0.78, 0.84, 0.95, alpha], "startColor2": [0.9, 0.94, 1, alpha * 0.7], "randomStartColor": True,
            "simulationSpace": "World", "colorOverLifetime": True,
            "colorOverLifetimeStart": [1, 1, 1, 1], "colorOverLifetimeEnd": [1, 1, 1, 0.35]}}]}


def weather():
    """Rain in two strengths; the day light picks one of them at random and switches it on and off."""
    return {"name": "Weather", "transform": {"position": [0, 0, 0]}, "children": [
        _rain("Rain", 700, 15, 0.035, 0.5, 41), _rain("Downpour", 1400, 19, 0.045, 0.6, 43)]}


def menu_decoration():
    """Zombie ragdolls dropping into the menu scene, knocked away by a sun-arrow's push."""
    return {"name": "OpenScene", "transform": {"position": [0, 0, 0]}, "components": [
        {"type": "OpenScene", "fields": {
            "beginTime": 10, "spawnTimeMin": 2, "spawnTimeMax": 6, "flyTime": 2, "dropTime": 1, "randomNum": 4,
            "randomZombieIds": [1, 2, 3, 4, 5, 20], "spawnRect": [-4.5, 6, 9, 9], "spawnHeight": 5,
            "sunArrow": {"ref": "MainMenuScene/OpenScene/SunArrow", "component": "ArrowDemo"}}}],
        "children": [
            # only the source of the push: its body's mass, the speed, the explosion radius and upward offset
            {"name": "SunArrow", "transform": {"position": [0, 30, 0]}, "components": [
                {"type": "ArrowDemo", "fields": {"speed": 30, "explosionRadius": 3, "explosionOffset": 1.2}},
                {"type": "Rigidbody", "fields": {"mass": 150, "useGravity": False, "isKinematic": True}}]}]}


def scene_entity(**fields):
    base = {"changeRenderSetting": True, "ambientLight": AMBIENT}
    base.update(fields)
    return {"type": "SceneEntity", "fields": base}


def game_entity():
    """The game scene's own root: the daytime ambient light the sun saves at creation, under every scene shown."""
    return scene_entity(sky=True, skyColor=[0.36, 0.55, 0.82, 1], skyHorizonColor=[0.78, 0.82, 0.86, 1],
                        skyGroundColor=[0.3, 0.3, 0.26, 1])


def battle_entity():
    return scene_entity(enableFog=True, fogColor=[0.5, 0.55, 0.6, 1], fogMode="Linear", fogStart=24, fogEnd=150,
                        sky=True, skyColor=[0.36, 0.55, 0.82, 1], skyHorizonColor=[0.78, 0.82, 0.86, 1],
                        skyGroundColor=[0.3, 0.3, 0.26, 1])


def menu_entity():
    # its lantern clearing is a part of its own, lit by the scene's one baked lightmap
    return scene_entity(enableFog=True, fogColor=[0.55, 0.58, 0.66, 1], fogMode="ExponentialSquared", fogDesity=0.012,
                        sky=True, skyColor=[0.3, 0.42, 0.7, 1], skyHorizonColor=[0.75, 0.72, 0.8, 1],
                        skyGroundColor=[0.28, 0.26, 0.26, 1], prefabs=[{"asset": "scene/MenuClearing"}],
                        lightmapFar=[{"asset": "textures/lightmap_clearing"}])


def showcase_entity():
    return scene_entity(enableFog=False, sky=True)
