#!/usr/bin/env python3
"""Adds or replaces entries of content/Text/UiLocalization.json, keeping its one-entry-a-line layout.
Usage: add_ui_text.py key 'korean' 'english' [key 'korean' 'english' ...]"""
import json, sys, pathlib
path = pathlib.Path(__file__).resolve().parent.parent / "content/Text/UiLocalization.json"
entries = json.loads(path.read_text(encoding="utf-8"))
args = sys.argv[1:]
if len(args) % 3: sys.exit("give key, Korean and English in threes")
for i in range(0, len(args), 3):
    key, ko, en = args[i:i + 3]
    ko, en = ko.replace("\\n", "\n"), en.replace("\\n", "\n")
    for e in entries:
        if e["key"] == key:
            e["ko"], e["en"] = ko, en
            break
    else:
        entries.append({"key": key, "ko": ko, "en": en})
lines = ["  " + json.dumps(e, ensure_ascii=False) for e in entries]
path.write_text("[\n" + ",\n".join(lines) + "\n]\n", encoding="utf-8")
