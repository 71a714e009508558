#!/usr/bin/env python3
"""Writes the parts of the model scenes (content/scenes/Model.json, Building.json) around their
model object: light, ground, camera and user interface. The model object itself is written by the
Game tests from the graph builders (MODEL_SCENE_WRITE=1 dotnet test tests/Game.Tests --filter
ModelSceneFileTests); this script keeps the one a file already holds."""
import json, os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "scenes")
SKY = [0.56, 0.74, 0.92, 1]


def scene(name, alpha, beta, model):
    bottom = lambda x, w, h=44: {"anchor": [1, 0], "pivot": [1, 0], "anchoredPosition": [x, 16], "size": [w, h]}
    return {
        "name": name,
        "gravity": [0, -9.81, 0],
        "objects": [
            {"name": "Look", "components": [{"type": "SceneLook", "ambientLight": [0.5, 0.53, 0.6, 1]}]},
            {"name": "Sun", "rotation": [50, -30, 0],
             "components": [{"type": "Light", "intensity": 1.1, "color": [1, 0.97, 0.92, 1]}]},
            {"id": "ground", "name": "Ground", "position": [0, -0.1, 0], "scale": [120, 0.2, 120],
             "components": [{"type": "PrimitiveShape", "shape": "Cube", "material": {"asset": "materials/ModelGround"}},
                            {"type": "BoxCollider"}]},
            {"id": "target", "name": "CameraTarget", "position": [0, 1, 0]},
            {"id": "camera", "name": "MainCamera", "tag": "MainCamera", "position": [0, 8, -14],
             "components": [
                 {"type": "Camera", "fieldOfView": 50, "clearFlags": "SolidColor", "backgroundColor": SKY,
                  "nearClipPlane": 0.1, "farClipPlane": 500},
                 {"type": "PFRuntimeCameraOrbit", "target": {"ref": "target"}, "frameModel": {"ref": "model"},
                  "distance": 20, "distanceTarget": 20, "alpha": alpha, "alphaTarget": alpha, "beta": beta, "betaTarget": beta}]},
            model,
            {"id": "ui", "name": "UI",
             "components": [
                 {"type": "ModelSceneOverlay", "model": {"ref": "model"}, "label": {"ref": "ui/status"}},
                 {"type": "ModelSceneControls", "model": {"ref": "model"}, "autoBuildToggle": {"ref": "ui/autoBuild"},
                  "buildButton": {"ref": "ui/build"}, "regenerateButton": {"ref": "ui/regenerate"}},
                 {"type": "PFRuntimeHandlePicker"},
                 {"type": "PFRuntimeHandleReadout", "model": {"ref": "model"}, "label": {"ref": "ui/readout"}}],
             "children": [
                 {"id": "ui/panel", "name": "Parameters",
                  "components": [{"type": "PFRuntimeParameterPanel", "model": {"ref": "model"}}]},
                 {"id": "ui/status", "name": "Status",
                  "components": [{"type": "Label", "anchor": [0, 0], "pivot": [0, 0], "anchoredPosition": [16, 12],
                                  "size": [760, 64], "fontSize": 16, "color": [0.08, 0.1, 0.14, 1]}]},
                 {"id": "ui/readout", "name": "HandleValue",
                  "components": [{"type": "Label", "size": [360, 28], "fontSize": 20, "color": [0.1, 0.08, 0.02, 1]}]},
                 {"id": "ui/autoBuild", "name": "AutoBuildToggle",
                  "components": [dict({"type": "Toggle", "text": "Auto-build", "textColor": [0.08, 0.1, 0.14, 1]}, **bottom(-376, 150))]},
                 {"id": "ui/regenerate", "name": "RegenerateButton",
                  "components": [dict({"type": "Button", "text": "Regenerate"}, **bottom(-156, 200))]},
                 {"id": "ui/build", "name": "BuildButton",
                  "components": [dict({"type": "Button", "text": "Build"}, **bottom(-16, 130))]}]},
        ],
    }


def write(name, alpha, beta):
    path = os.path.join(ROOT, name + ".json")
    model = {"id": "model", "name": "Model"}
    if os.path.exists(path):
        with open(path) as f:
            old = json.load(f)
        model = next((o for o in old["objects"] if o.get("id") == "model"), model)
    text = json.dumps(scene(name, alpha, beta, model), indent=1) + "\n"
    with open(path + ".tmp", "w") as f:
        f.write(text)
    os.replace(path + ".tmp", path)


write("Model", 25, 30)
write("Building", -35, 24)
